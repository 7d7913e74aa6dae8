namespace Engine;

public sealed partial class World
{
    private TweenRunner _tweens;

    /// <summary>This world's tweens; made on first use, which enrols their frame stage.</summary>
    public TweenRunner Tweens => _tweens ??= new TweenRunner(this);
}
