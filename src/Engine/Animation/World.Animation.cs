namespace Engine;

public sealed partial class World
{
    private AnimatorRegistry _animators;

    /// <summary>The animators of this world; made with the first one, and advanced by the frame from then on.</summary>
    internal AnimatorRegistry Animators => _animators ??= new AnimatorRegistry(this);
}
