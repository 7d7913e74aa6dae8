using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// A world with a 1280 x 720 screen stepped in 50 ms frames (the panel is then one unit a pixel), and
/// markup written to a folder of its own. Failures are checked by the host: a test that expects one
/// declares it on <see cref="Host"/>.
/// </summary>
internal sealed class UiFixture : IDisposable
{
    public const float Step = 0.05f;

    public readonly World World = new(seed: 1);
    public readonly HeadlessHost Host;
    public readonly string Folder = Path.Combine(Path.GetTempPath(), "td-ui-tests", Guid.NewGuid().ToString("N"));

    public UiFixture()
    {
        Host = new HeadlessHost(World, Step);
        World.Rendering.ScreenWidth = 1280;
        World.Rendering.ScreenHeight = 720;
        Directory.CreateDirectory(Folder);
    }

    public UIPanel Panel => World.Ui;

    public string Write(string file, string text)
    {
        var path = Path.Combine(Folder, file);
        File.WriteAllText(path, text);
        return path;
    }

    /// <summary>A document on the screen showing <paramref name="markup"/> (inside a root element), laid out once.</summary>
    public UIElement Show(string markup, string css = null)
    {
        if (css != null) Write("test.css", css);
        var path = Write("test.xml", $"<UI>{(css != null ? "<Style src=\"test.css\"/>" : "")}{markup}</UI>");
        var go = new GameObject("Document");
        go.SetActive(false); // the document builds its root once it is enabled
        var document = go.AddComponent<UIDocument>();
        document.SourceAsset = UITemplate.Load(path);
        go.SetActive(true);
        Panel.LayoutNow();
        return document.Root;
    }

    public void Dispose()
    {
        Host.Dispose();
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
