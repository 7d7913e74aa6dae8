using System.Numerics;

namespace Engine.UI;

/// <summary>Transitions begun from an element: they count the UI's real time from the moment they begin.</summary>
public static class UIAnimations
{
    public const Ease DefaultEase = Ease.OutQuad;

    public static void AnimateOpacity(this UIElement element, float to, int durationMs, Ease ease = DefaultEase, Action onComplete = null) =>
        PanelOf(element).Transitions.Begin(element, UITransitionProperty.Opacity, new Vector2(to, 0f), durationMs, ease, onComplete);

    public static void AnimateScale(this UIElement element, Vector2 to, int durationMs, Ease ease = DefaultEase, Action onComplete = null) =>
        PanelOf(element).Transitions.Begin(element, UITransitionProperty.Scale, to, durationMs, ease, onComplete);

    public static void AnimateScale(this UIElement element, float to, int durationMs, Ease ease = DefaultEase, Action onComplete = null) =>
        element.AnimateScale(new Vector2(to, to), durationMs, ease, onComplete);

    // An element not yet shown still animates on the running world's panel.
    private static UIPanel PanelOf(UIElement element) => element.Panel ?? World.Required.Ui;
}
