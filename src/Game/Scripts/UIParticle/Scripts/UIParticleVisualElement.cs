using Engine;
using Engine.Injection;
using Engine.UI;

namespace QuellonTamplate.UIParticle;

/// <summary>
/// Shows a UI particle effect as its background: whenever a layout gives it a size it asks the manager for
/// its type's texture, and when it shrinks to nothing (hidden) it gives its usage back. A view plays the
/// effect by showing and placing the element, and stops it by hiding it.
/// </summary>
[MarkupElement]
public class UIParticleVisualElement : UIElement
{
    [Inject] private UIParticleManager _particleManager = null;
    private readonly string _id;

    public UIParticleVisualElement()
    {
        RegisterCallback<GeometryChangedEvent>(OnGeometryChanged);
        RegisterCallback<DetachFromPanelEvent>(OnDetachFromPanel);
        RegisterCallback<AttachToPanelEvent>(OnAttachToPanel);
        _id = Guid.NewGuid().ToString();
    }

    /// <summary>A label for whoever reads the markup; nothing acts on it.</summary>
    [MarkupAttribute("particle-name")]
    public string ParticleName { get; set; }

    // Lower-case as the UI scripts spell it.
#pragma warning disable IDE1006
    [MarkupAttribute("type")]
    public ParticleType type { get; set; } = ParticleType.PerkSelectionParticle;
#pragma warning restore IDE1006

    /// <summary>True: each showing starts a burst of its own; false: the element joins its type's shared setup.</summary>
    // The attribute's first letter is the dotless i, as the markup has always spelt it.
    [MarkupAttribute("ıs-single-usage")]
    public bool IsSingleUsage { get; set; }

    /// <summary>
    /// The same name with a plain i is not the flag: markup that spells it so keeps a shared element, and
    /// the log says why the burst it expected never came.
    /// </summary>
    [MarkupAttribute("is-single-usage")]
    public bool PlainISingleUsage
    {
        get => false;
        set => Log.Warning($"UIParticleVisualElement \"{Name}\": \"is-single-usage\" is spelt with a plain i and changes nothing; the attribute begins with a dotless i");
    }

    /// <summary>The element's name towards the manager, so a shared setup knows it again each time it shows.</summary>
    public string Id => _id;

    private void OnGeometryChanged(GeometryChangedEvent evt)
    {
        ParticleActivate(HasRoom);
    }

    /// <summary>
    /// A document that goes with its scene takes the element away with no last layout to shrink it: the
    /// usage goes back now, or a manager that outlives the scene would keep filming for nobody.
    /// </summary>
    private void OnDetachFromPanel(DetachFromPanelEvent evt)
    {
        if (HasRoom) ParticleActivate(false);
    }

    // Back in a panel where it still has its old room, no geometry change will come to show it again.
    private void OnAttachToPanel(AttachToPanelEvent evt)
    {
        if (HasRoom) ParticleActivate(true);
    }

    private bool HasRoom => worldBound.Width > 0f && worldBound.Height > 0f;

    public void ParticleActivate(bool isVisiable)
    {
        if (_particleManager == null) return;
        var data = new ParticleAdditionData { IsSingleUsage = IsSingleUsage, VisualElementName = _id };
        if (isVisiable)
        {
            var texture = _particleManager.Activate(type, data);
            style.BackgroundImage = Background.FromTexture(texture);
        }
        else
        {
            _particleManager.DeActivate(type, data);
            style.BackgroundImage = Background.None;
        }
    }
}
