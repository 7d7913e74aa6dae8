namespace Engine;

public sealed partial class World
{
    private TweenRunner _tweens;

    /// <summary>This world's tweens; made on first use, and advanced by the frame from then on.</summary>
    public TweenRunner Tweens => _tweens ??= new TweenRunner(this);
}
