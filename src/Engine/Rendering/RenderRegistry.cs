namespace Engine;

/// <summary>
/// The renderers, cameras, lights and screen texts alive in one world, enrolled as they are added and
/// dropped as they are destroyed, so a backend draws from flat lists instead of walking scenes.
/// Templates never enrol. Also the size of the picture the host shows.
/// </summary>
public sealed class RenderRegistry
{
    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    internal readonly EnrolmentList<Renderer> renderers = new();
    internal readonly EnrolmentList<Camera> cameras = new();
    internal readonly EnrolmentList<Light> lights = new();
    internal readonly EnrolmentList<ScreenText> texts = new();
    internal readonly List<IRenderInstanceSource> sources = new();

    internal RenderRegistry() { }

    public IReadOnlyList<Renderer> Renderers => renderers;
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<Light> Lights => lights;
    public IReadOnlyList<ScreenText> Texts => texts;
    public IReadOnlyList<IRenderInstanceSource> Sources => sources;

    public void AddSource(IRenderInstanceSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!sources.Contains(source)) sources.Add(source);
    }

    public void RemoveSource(IRenderInstanceSource source) => sources.Remove(source);

    /// <summary>Pixels of the window (the host writes them every frame; 1280 x 720 headless).</summary>
    public int ScreenWidth { get; set; } = DefaultWidth;
    public int ScreenHeight { get; set; } = DefaultHeight;

    public Camera MainCamera
    {
        get
        {
            Camera best = null;
            for (int i = 0; i < cameras.Count; i++)
            {
                var c = cameras[i];
                if (c.TargetTexture != null || !c.IsActiveAndEnabled) continue;
                if (best == null || c.Depth > best.Depth) best = c;
            }
            return best;
        }
    }

    /// <summary>The light the scene is lit by: the enabled, active light of the highest intensity.</summary>
    public Light MainLight
    {
        get
        {
            Light best = null;
            for (int i = 0; i < lights.Count; i++)
            {
                var l = lights[i];
                if (!l.IsActiveAndEnabled) continue;
                if (best == null || l.Intensity > best.Intensity) best = l;
            }
            return best;
        }
    }

    // Enrolment order throughout: camera ties and drawing order follow it.
    internal void Add(Renderer r) => renderers.Add(r);
    internal void Remove(Renderer r) => renderers.Remove(r);
    internal void Add(Camera c) => cameras.Add(c);
    internal void Remove(Camera c) => cameras.Remove(c);
    internal void Add(Light l) => lights.Add(l);
    internal void Remove(Light l) => lights.Remove(l);
    internal void Add(ScreenText t) => texts.Add(t);
    internal void Remove(ScreenText t) => texts.Remove(t);
}
