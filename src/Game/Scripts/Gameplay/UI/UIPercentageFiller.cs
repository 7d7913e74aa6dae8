using Engine;

namespace UI;

/// <summary>A world-space bar: the fill of an image shows a value in percent; its child objects are the visible bar.</summary>
public class UIPercentageFiller : GameBehaviour
{
    private const float ReturnDuration = 2.0f;

    [Serialized] private Image fillableImage;
    [Serialized] private bool isReversed;
    private float _currentValue;
    // The bar's tween id, boxed once: hiding the bar after every hit would otherwise box it each time.
    private object _tweenId;

    protected override void OnCreate()
    {
        _tweenId = GetInstanceId();
        float start = isReversed ? 100f : 0f;
        fillableImage.FillAmount = start / 100f;
        _currentValue = fillableImage.FillAmount * 100f;
        SetUIPercentage(start);
        DisableOrEnableObjectsVisibility(false);
    }

    public void SetUIPercentage(float percentage)
    {
        if (percentage < 0f || percentage > 100f) return;
        fillableImage.FillAmount = percentage / 100f;
    }

    /// <summary>Asks the processor ahead for the image a new value fills: a blast sets the bars of hundreds of enemies in a row.</summary>
    public void PrefetchFill() => CacheHints.PrefetchObject(fillableImage, Image.FillReadBytes);

    /// <summary>About how many bytes of the bar's own object a new value reads, down to its image.</summary>
    public const int FillReadBytes = 72;

    public void DisableOrEnableObjectsVisibility(bool visibility)
    {
        if (!visibility) Tween.Kill(_tweenId);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].GameObject.SetActive(visibility);
    }

    public void ReturnToGivenValue(float value)
    {
        Tween.Kill(_tweenId);
        var sequence = Tween.Sequence().SetId(_tweenId);
        sequence.Append(Tween.Float(fillableImage.FillAmount * 100f, value, ReturnDuration, v =>
        {
            _currentValue = v;
            fillableImage.FillAmount = v / 100f;
            SetUIPercentage(v);
        }));
        sequence.OnComplete(() => DisableOrEnableObjectsVisibility(false));
    }

    /// <summary>The fill shown, 0 to 1.</summary>
    public float FillAmount => fillableImage.FillAmount;

    /// <summary>Whether the bar's parts are showing.</summary>
    public bool IsShown => Transform.ChildCount > 0 && Transform.GetChild(0).GameObject.ActiveSelf;
}
