namespace Engine.UI;

/// <summary>
/// What the panel shows, rebuilt only when something in it changed: the backend draws the same list
/// frame after frame without asking the tree again. <see cref="Version"/> moves with every rebuild.
/// </summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] _commands = new UIDrawCommand[64];

    public int Count { get; private set; }
    public int Version { get; private set; }

    public ref readonly UIDrawCommand this[int index] => ref _commands[index];

    public ReadOnlySpan<UIDrawCommand> Commands => _commands.AsSpan(0, Count);

    internal void Begin()
    {
        Array.Clear(_commands, 0, Count); // let go of textures and runs no longer shown
        Count = 0;
        Version++;
    }

    internal void Add(in UIDrawCommand command)
    {
        // Nothing to see: transparent, or a box of no size (an empty bar's fill).
        if (command.Color.A <= 0f) return;
        if (command.Kind != UIDrawKind.Text && (command.Rect.Width <= 0f || command.Rect.Height <= 0f)) return;
        if (Count == _commands.Length) Array.Resize(ref _commands, Count * 2);
        _commands[Count++] = command;
    }
}
