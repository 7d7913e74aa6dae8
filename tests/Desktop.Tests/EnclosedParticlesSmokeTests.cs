using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// Real pixels of sparks flying inside a large opaque block, the way the bursts of a fight at the base land
/// among the enemies crowded into its hall: those wholly inside are left out, and the picture must not change for it.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class EnclosedParticlesSmokeTests
{
    private const float SparkSize = 0.5f;

    private readonly WindowFixture _window;

    public EnclosedParticlesSmokeTests(WindowFixture window) => _window = window;

    /// <summary>In front of the hall's near wall (z = -2), clear of it by more than a spark's reach.</summary>
    private static readonly Vector3[] InFront = { new(-0.6f, 1.3f, -2.8f), new(0.6f, 1.3f, -2.8f) };

    /// <summary>Through the roof (y = 2.6): half of each square pokes out, so both draw.</summary>
    private static readonly Vector3[] ThroughTheRoof = { new(-0.8f, 2.6f, 0f), new(0.8f, 2.45f, 0.5f) };

    /// <summary>Wholly inside, one of them near the near wall with its square's reach just short of it.</summary>
    private static readonly Vector3[] Inside = { new(-1f, 1.2f, 0.5f), new(0.8f, 1.5f, -0.6f), new(0f, 0.8f, 1.2f), new(0f, 1.3f, -1.6f) };

    private static bool Reddish(byte r, byte g, byte b) => r > 60 && g < r / 3 && b < r / 3;
    private static bool Cyan(byte r, byte g, byte b) => g > 150 && b > 150 && r < 60;
    private static bool Yellowish(byte r, byte g, byte b) => r > 150 && g > 150 && b < 60;

    private FrameCapture Capture(bool crowd, Vector3 eye, Vector3 lookAt, string screenshot, out int enclosed, out int drawn) =>
        Counted(() =>
        {
            EnclosedHall.Stage(eye, lookAt);
            WorldEffectsSmokeTests.StillParticles("In front", new Color(0f, 1f, 1f), SparkSize, InFront);
            WorldEffectsSmokeTests.StillParticles("Through the roof", new Color(1f, 1f, 0f), SparkSize, ThroughTheRoof);
            if (crowd) WorldEffectsSmokeTests.StillParticles("Inside", new Color(0.9f, 0.1f, 0.1f), SparkSize, Inside);
        }, screenshot, out enclosed, out drawn);

    /// <summary>The scene <paramref name="stage"/> builds, with the sparks the last frame left out as enclosed and those it drew.</summary>
    private FrameCapture Counted(Action stage, string screenshot, out int enclosed, out int drawn)
    {
        int hidden = 0, particles = 0;
        var frame = _window.CaptureScene(_ => stage(), frames: 3, screenshot, host =>
        {
            hidden = host.Renderer.LastEnclosedParticles;
            particles = host.Renderer.LastParticles;
        });
        enclosed = hidden;
        drawn = particles;
        return frame;
    }

    [DisplayFact]
    public void Sparks_wholly_inside_a_hall_seen_from_outside_are_left_out_and_the_picture_is_the_same_without_them()
    {
        var eye = new Vector3(0f, 7f, -9f);
        var withCrowd = Capture(crowd: true, eye, EnclosedHall.Centre, "enclosed-sparks-crowd.png", out int enclosed, out int drawn);
        var without = Capture(crowd: false, eye, EnclosedHall.Centre, "enclosed-sparks-none.png", out int enclosedWithout, out int drawnWithout);

        Assert.Equal(without.Width, withCrowd.Width);
        int differing = EnclosedHall.Differing(withCrowd, without, out string first);
        Assert.True(differing == 0, $"{differing} pixels differ, the first at {first}");
        Assert.Equal(Inside.Length, enclosed);
        Assert.Equal(0, enclosedWithout);
        Assert.Equal(InFront.Length + ThroughTheRoof.Length, drawn);
        Assert.Equal(InFront.Length + ThroughTheRoof.Length, drawnWithout);
        Assert.True(withCrowd.Count(Cyan) > 50, "the sparks in front of the hall show");
        Assert.True(withCrowd.Count(Yellowish) > 20, "the sparks through the roof show what pokes out");
        Assert.Equal(0, withCrowd.Count(Reddish));
    }

    /// <summary>
    /// Three halls of different sizes spread over the ground, as the base's hall stands among the arena's walls:
    /// each holds what is wholly inside it, whichever of them it is and wherever in the ground they all cover.
    /// </summary>
    private static readonly (Vector3 Centre, Vector3 Size)[] Halls =
    {
        (new(-5f, 1.3f, 0f), new(4f, 2.6f, 4f)),
        (new(5f, 1f, 3f), new(3f, 2f, 3f)),
        (new(0f, 1f, 7f), new(2f, 2f, 2f)),
    };

    /// <summary>Inside the halls: near the middle of the first, in the far top corner of the second (the far corner of all three), low in the third.</summary>
    private static readonly Vector3[] InsideTheHalls = { new(-5.2f, 1.2f, 0.4f), new(6.1f, 1.6f, 4.1f), new(0f, 0.5f, 7f) };

    /// <summary>Among the halls: within the ground they cover between them, inside none of them.</summary>
    private static readonly Vector3[] AmongTheHalls = { new(0f, 1.3f, 0f), new(-5f, 1.3f, 5f), new(5f, 1f, -1f) };

    [DisplayFact]
    public void Sparks_wholly_inside_any_of_several_halls_are_left_out_and_those_among_them_are_drawn()
    {
        var eye = new Vector3(0f, 14f, -12f);
        var lookAt = new Vector3(0f, 1f, 3f);
        FrameCapture Halls3(bool crowd, string screenshot, out int enclosed, out int drawn)
        {
            return Counted(() =>
            {
                var camera = new GameObject("Camera").AddComponent<Camera>();
                camera.Transform.Position = eye;
                camera.Transform.LookAt(lookAt);
                camera.BackgroundColor = new Color(0.1f, 0.1f, 0.15f);
                new GameObject("Sun").AddComponent<Light>().Transform.Rotation = MathUtil.Euler(50f, 30f, 0f);
                foreach (var (centre, size) in Halls) RenderSmokeTests.AddBox("Hall", MeshFactory.Box(size), new Color(0.55f, 0.55f, 0.55f), centre);
                WorldEffectsSmokeTests.StillParticles("Among the halls", new Color(0f, 1f, 1f), SparkSize, AmongTheHalls);
                if (crowd) WorldEffectsSmokeTests.StillParticles("Inside the halls", new Color(0.9f, 0.1f, 0.1f), SparkSize, InsideTheHalls);
            }, screenshot, out enclosed, out drawn);
        }

        var withCrowd = Halls3(crowd: true, "enclosed-sparks-halls-crowd.png", out int enclosed, out int drawn);
        var without = Halls3(crowd: false, "enclosed-sparks-halls-none.png", out _, out int drawnWithout);

        int differing = EnclosedHall.Differing(withCrowd, without, out string first);
        Assert.True(differing == 0, $"{differing} pixels differ, the first at {first}");
        Assert.Equal(InsideTheHalls.Length, enclosed);
        Assert.Equal(AmongTheHalls.Length, drawn);
        Assert.Equal(AmongTheHalls.Length, drawnWithout);
        Assert.True(withCrowd.Count(Cyan) > 3 * 30, "the sparks among the halls show");
        Assert.Equal(0, withCrowd.Count(Reddish));
    }

    [DisplayFact]
    public void Sparks_inside_a_hall_show_to_a_camera_inside_it()
    {
        // From inside, the hall's walls face away and are not drawn: the sparks flying in it are in plain view.
        var frame = Capture(crowd: true, new Vector3(0f, 1.6f, -1.8f), new Vector3(0f, 1.2f, 0.9f), "enclosed-sparks-inside.png", out int enclosed, out int drawn);

        Assert.Equal(0, enclosed);
        Assert.Equal(InFront.Length + ThroughTheRoof.Length + Inside.Length, drawn);
        Assert.True(frame.Count(Reddish) > 50, "the sparks inside show in their colour");
    }
}
