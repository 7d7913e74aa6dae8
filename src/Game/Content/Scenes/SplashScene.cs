/*
 * Puts up a camera with a dark background, a title and a smaller subtitle, then adds the splash
 * controller. Build returns at once; it neither waits nor loads another scene itself.
 */
using System.Numerics;
using Engine;

namespace Content;

/// <summary>Scene 0: the game's name on a dark screen while the splash waits.</summary>
internal static class SplashScene
{
    public const string Title = "Train Defence";

    public static void Build()
    {
        var camera = new GameObject("Main Camera").AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.08f, 0.1f, 0.16f);
        camera.Transform.Position = new Vector3(0, 0, -10);

        var title = new GameObject("Title").AddComponent<ScreenText>();
        title.Text = Title;
        // Title and subtitle share x = 0.5; their y anchors, 0.45 and 0.58, keep them on separate
        // lines.
        title.Anchor = new Vector2(0.5f, 0.45f);
        title.FontSize = 72;
        title.Color = new Color(0.95f, 0.8f, 0.3f);

        var subtitle = new GameObject("Subtitle").AddComponent<ScreenText>();
        subtitle.Text = "defend the base";
        subtitle.Anchor = new Vector2(0.5f, 0.58f);
        subtitle.FontSize = 28;
        subtitle.Color = new Color(0.8f, 0.85f, 0.9f);

        new GameObject("SplashController").AddComponent<SplashController>();
    }
}
