/*
 * Drives UIParticleManager through activate, release and activate again while the window renders,
 * then compares the filmed textures with the screen. The effect is a red box filmed on green, and
 * the game camera sees black, so a leak between the two shows up as a colour. CaptureScene builds
 * the world first; its per-frame callback then steps through a small script keyed on a frame
 * counter, and the assertions run on what that script stored.
 */
using System.Numerics;
using Engine;
using Engine.Desktop;
using QuellonTamplate.UIParticle;

namespace Desktop.Tests;

/// <summary>The UI particle manager in the real renderer: effects filmed into pooled textures, out of the game camera's sight.</summary>
[Collection(WindowCollection.Name)]
public sealed class UIParticleSmokeTests
{
    private readonly WindowFixture _window;

    public UIParticleSmokeTests(WindowFixture window) => _window = window;

    private static bool Reddish(byte r, byte g, byte b) => r > 40 && g < r / 4 && b < r / 4;
    private static bool Greenish(byte r, byte g, byte b) => g > 40 && r < g / 4 && b < g / 4;

    private static GameObject CameraTemplate()
    {
        var template = GameObject.CreateTemplate("UIParticleCamera");
        template.Layer = Layers.UIParticle;
        var camera = template.AddComponent<Camera>();
        camera.Orthographic = true;
        // Only the effects' layer is filmed; the main camera in the test has this same bit
        // cleared.
        camera.CullingMask = 1 << Layers.UIParticle;
        camera.BackgroundColor = Color.Green;
        return template;
    }

    /// <summary>A red unit box on the effects' layer stands in for the effect, so its pixels are easy to count.</summary>
    private static GameObject BoxEffect()
    {
        var template = GameObject.CreateTemplate("BoxEffect");
        template.Layer = Layers.UIParticle;
        template.AddComponent<VisualEffect>();
        // The child gets the layer explicitly as well, since it is the child's renderer that the
        // cameras' masks have to sort out.
        var box = new GameObject("Box", template.Transform) { Layer = Layers.UIParticle };
        box.AddComponent<MeshFilter>().SharedMesh = MeshFactory.Box(1f);
        box.AddComponent<MeshRenderer>().SharedMaterial = new Material { Color = Color.Red };
        return template;
    }

    [DisplayFact]
    public void An_effect_at_the_arenas_origin_shows_in_its_texture_but_not_on_screen_and_a_pooled_texture_is_filmed_again()
    {
        UIParticleManager manager = null;
        RenderTexture first = null, second = null;
        FrameCapture filmedFirst = null, filmedSecond = null, screenWhileLive = null;
        bool releasedWhilePooled = false;
        int frame = 0;
        // The same instance is passed to Activate and DeActivate throughout, so the calls all
        // speak of one user of the effect.
        var shared = new ParticleAdditionData { IsSingleUsage = false, VisualElementName = "card" };

        var screen = _window.CaptureScene(world =>
        {
            // The game camera looks straight at the first slot, which sits at the world's origin.
            var main = new GameObject("Main Camera").AddComponent<Camera>();
            main.Transform.Position = new Vector3(0f, 0f, -10f);
            main.BackgroundColor = Color.Black;
            // Clears just the effects' bit and keeps the rest of the mask. Without it the box at
            // the origin would fill the middle of the screen.
            main.CullingMask &= ~(1 << Layers.UIParticle);
            new GameObject("Sun").AddComponent<Light>().Transform.Rotation = MathUtil.Euler(30f, 20f, 0f);
            // Set fills the manager's fields by name, so renaming one of them breaks this test
            // only when it runs.
            manager = new GameObject("UIParticleManager").AddComponent<UIParticleManager>()
                .Set("cameraPrefab", CameraTemplate())
                .Set("particleData", new List<ParticleData>
                {
                    new() { particleType = ParticleType.PerkSelectionParticle, particlePrefab = BoxEffect(), particleOffset = new Vector3(0f, 0f, 5f),
                            RenderTextureSize = new Vector2Int(64, 64), CameraSize = 1f },
                });
        }, frames: 8, "ui-particle-screen.png", everyFrame: host =>
        {
            // The counter goes up after it is read, so the cases are numbered from 0, and 7 is the
            // last of the eight frames.
            switch (frame++)
            {
                case 0:
                    first = manager.Activate(ParticleType.PerkSelectionParticle, shared);
                    break;
                case 3:
                    // Three frames after activation the texture has been drawn. Both pictures must
                    // be taken before the release below, while the effect is still live.
                    filmedFirst = host.Renderer.CaptureTexture(first);
                    screenWhileLive = host.Capture();
                    manager.DeActivate(ParticleType.PerkSelectionParticle, shared);
                    // Has to be read between release and reactivation: the second Activate hands
                    // back the same texture, which is then drawn into again.
                    releasedWhilePooled = !first.IsCreated;
                    second = manager.Activate(ParticleType.PerkSelectionParticle, shared);
                    break;
                case 7:
                    filmedSecond = host.Renderer.CaptureTexture(second);
                    break;
            }
        });

        Assert.True(releasedWhilePooled, "a pooled texture keeps no GPU memory");
        Assert.Same(first, second);
        Assert.True(second.IsCreated, "drawn into again, it has its memory back");
        foreach (var filmed in new[] { filmedFirst, filmedSecond })
        {
            Assert.Equal((64, 64), (filmed.Width, filmed.Height));
            // Orthographic size 1 over 64 pixels: the unit box fills the middle 32 rows and columns, on green.
            Assert.InRange(filmed.Count(Reddish), 28 * 28, 34 * 34);
            // With the red box at its largest allowed size, 34 * 34, this leaves 4096 - 1156 - 10
            // = 2930 green pixels to exceed; the 10 spares blended edges.
            Assert.True(filmed.Count(Greenish) > 64 * 64 - 34 * 34 - 10);
        }
        // Counts cannot be negative, so a zero sum means neither the box nor the filming camera's
        // green reached the screen.
        Assert.Equal(0, screenWhileLive.Count(Reddish) + screenWhileLive.Count(Greenish));
        Assert.Equal(0, screen.Count(Reddish));
    }
}
