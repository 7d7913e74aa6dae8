namespace Engine;

/// <summary>Told whenever a tween it watches, or one nested in it, starts, ends or is set going again.</summary>
internal interface ITweenWatcher
{
    void TweenStateChanged(Tween outermost);
}
