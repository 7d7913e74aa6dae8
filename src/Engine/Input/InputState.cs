using System.Numerics;

namespace Engine;

/// <summary>
/// The keyboard and mouse of one world as the frame sees them. At the input stage the source (if any)
/// writes what is held; a key counts as gone down in the frame whose sample first sees it held, and as
/// gone up in the frame whose sample first sees it released. Headless, nothing is pressed until a test says so.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;
    private static readonly int ButtonCount = Enum.GetValues<MouseButton>().Length;

    // Raw: written between samples. Held/down/up: what this frame reads.
    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _tappedKeys = new bool[KeyCount];
    private readonly bool[] _heldKeys = new bool[KeyCount];
    private readonly bool[] _downKeys = new bool[KeyCount];
    private readonly bool[] _upKeys = new bool[KeyCount];
    private readonly bool[] _rawButtons = new bool[ButtonCount];
    private readonly bool[] _tappedButtons = new bool[ButtonCount];
    private readonly bool[] _heldButtons = new bool[ButtonCount];
    private readonly bool[] _downButtons = new bool[ButtonCount];
    private readonly bool[] _upButtons = new bool[ButtonCount];
    private Vector2 _rawMouse;

    internal InputState() { }

    /// <summary>The device read at every input stage; null headless.</summary>
    public IInputSource Source { get; set; }

    // ---- writing (host, tests) ----

    /// <summary>Says whether <paramref name="key"/> is held; the next input stage turns changes into down and up.</summary>
    public void SetKey(Key key, bool held) => _rawKeys[(int)key] = held;

    /// <summary>A press that was released again before the next sample still counts as going down then.</summary>
    public void RegisterKeyPress(Key key) => _tappedKeys[(int)key] = true;

    public void SetMouseButton(MouseButton button, bool held) => _rawButtons[(int)button] = held;

    public void RegisterMouseButtonPress(MouseButton button) => _tappedButtons[(int)button] = true;

    /// <summary>Pixels from the top-left of the window.</summary>
    public void SetMousePosition(Vector2 pixels) => _rawMouse = pixels;

    /// <summary>Lets go of everything (a window that lost focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_rawKeys);
        Array.Clear(_tappedKeys);
        Array.Clear(_rawButtons);
        Array.Clear(_tappedButtons);
    }

    // ---- reading (game code, through the Input facade) ----

    public bool GetKey(Key key) => _heldKeys[(int)key];
    public bool GetKeyDown(Key key) => _downKeys[(int)key];
    public bool GetKeyUp(Key key) => _upKeys[(int)key];
    public bool GetMouseButton(MouseButton button) => _heldButtons[(int)button];
    public bool GetMouseButtonDown(MouseButton button) => _downButtons[(int)button];
    public bool GetMouseButtonUp(MouseButton button) => _upButtons[(int)button];
    public Vector2 MousePosition { get; private set; }

    public bool AnyKey
    {
        get
        {
            for (int i = 1; i < KeyCount; i++) if (_heldKeys[i]) return true;
            for (int i = 0; i < ButtonCount; i++) if (_heldButtons[i]) return true;
            return false;
        }
    }

    public bool AnyKeyDown
    {
        get
        {
            for (int i = 1; i < KeyCount; i++) if (_downKeys[i]) return true;
            for (int i = 0; i < ButtonCount; i++) if (_downButtons[i]) return true;
            return false;
        }
    }

    /// <summary>The input stage: reads the source, then works out what went down and up since the last frame.</summary>
    internal void Sample()
    {
        Source?.Poll(this);
        _rawKeys[(int)Key.None] = _tappedKeys[(int)Key.None] = false; // never pressed
        Advance(_rawKeys, _tappedKeys, _heldKeys, _downKeys, _upKeys);
        Advance(_rawButtons, _tappedButtons, _heldButtons, _downButtons, _upButtons);
        MousePosition = _rawMouse;
    }

    private static void Advance(bool[] raw, bool[] tapped, bool[] held, bool[] down, bool[] up)
    {
        for (int i = 0; i < raw.Length; i++)
        {
            bool was = held[i];
            bool now = raw[i];
            down[i] = (now && !was) || (tapped[i] && !was);
            up[i] = (was && !now) || (tapped[i] && !now && !was);
            held[i] = now;
            tapped[i] = false;
        }
    }
}
