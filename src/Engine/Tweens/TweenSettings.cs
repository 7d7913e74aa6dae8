namespace Engine;

/// <summary>
/// The fluent settings of a tween or sequence. Each returns the tween itself, typed as it was, so a
/// sequence stays a sequence: <c>Tween.Sequence().SetId(this).Append(...)</c>.
/// </summary>
public static class TweenSettings
{
    public static T SetEase<T>(this T tween, Ease ease) where T : Tween
    {
        tween.ease = ease;
        return tween;
    }

    /// <summary>An identifier to kill it by; compared by value (an instance id works as well as an object).</summary>
    public static T SetId<T>(this T tween, object id) where T : Tween
    {
        tween.SetKeys(id, tween.target);
        return tween;
    }

    /// <summary>The object the tween belongs to: killed by it, and stopped quietly once it is a destroyed engine object.</summary>
    public static T SetTarget<T>(this T tween, object target) where T : Tween
    {
        tween.SetKeys(tween.id, target);
        return tween;
    }

    /// <summary>Seconds to wait before starting, in the tween's own time (scaled or real).</summary>
    public static T SetDelay<T>(this T tween, float seconds) where T : Tween
    {
        tween.ThrowIfStarted("a delay");
        tween.delay = MathF.Max(0f, seconds);
        return tween;
    }

    /// <summary>Real time runs on while game time stands still; the default is scaled game time.</summary>
    public static T SetUpdateRealtime<T>(this T tween, bool realtime = true) where T : Tween
    {
        tween.realtime = realtime;
        return tween;
    }

    /// <summary>Called on every frame the tween moves, after its value is written.</summary>
    public static T OnUpdate<T>(this T tween, Action callback) where T : Tween
    {
        tween.onUpdate = callback;
        return tween;
    }

    /// <summary>Called once, when the tween completes; not when it is killed without completing.</summary>
    public static T OnComplete<T>(this T tween, Action callback) where T : Tween
    {
        tween.onComplete = callback;
        return tween;
    }
}
