using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Transitions of inline opacity and scale, on the panel's real-time clock (they play while game time
/// stands still). A new transition of the same property of the same element replaces the running one,
/// whose completion then never runs: the newest call says where the element is going.
/// </summary>
public sealed class UITransitions
{
    private sealed class Running
    {
        public UIElement Element;
        public UITransitionProperty Property;
        public Vector2 From, To;
        public double Start, Duration;
        public Ease Ease;
        public Action OnComplete;
    }

    private readonly List<Running> _running = new();
    private readonly UIPanel _panel;

    internal UITransitions(UIPanel panel) => _panel = panel;

    public int Count => _running.Count;

    public bool IsRunning(UIElement element, UITransitionProperty property) => Find(element, property) >= 0;

    internal void Begin(UIElement element, UITransitionProperty property, Vector2 to, int durationMs, Ease ease, Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(element);
        var from = property == UITransitionProperty.Opacity
            ? new Vector2(element.style.Opacity ?? element.Computed.Opacity, 0f)
            : element.style.Scale ?? element.Computed.Scale;
        var t = new Running
        {
            Element = element,
            Property = property,
            From = from,
            To = to,
            Start = _panel.Time,
            Duration = Math.Max(0, durationMs),
            Ease = ease,
            OnComplete = onComplete,
        };
        int at = Find(element, property);
        if (at >= 0) _running[at] = t;
        else _running.Add(t);
    }

    /// <summary>Moves every transition to the panel's current time; completions run in the order the transitions began.</summary>
    internal void Advance()
    {
        double now = _panel.Time;
        for (int i = 0; i < _running.Count; i++)
        {
            var t = _running[i];
            double p = t.Duration <= 0 ? 1 : Math.Clamp((now - t.Start) / t.Duration, 0, 1);
            float k = Easing.Evaluate(t.Ease, (float)p);
            var v = t.From + (t.To - t.From) * k;
            if (t.Property == UITransitionProperty.Opacity) t.Element.style.Opacity = v.X;
            else t.Element.style.Scale = v;
            if (p < 1) continue;
            // Its place may hold a replacement begun by an earlier completion this same step.
            if (ReferenceEquals(_running[i], t)) { _running.RemoveAt(i); i--; }
            if (t.OnComplete == null) continue;
            try { t.OnComplete(); }
            catch (Exception ex) { _panel.World.ReportFailure(ex); }
        }
    }

    private int Find(UIElement element, UITransitionProperty property)
    {
        for (int i = 0; i < _running.Count; i++)
            if (ReferenceEquals(_running[i].Element, element) && _running[i].Property == property) return i;
        return -1;
    }
}
