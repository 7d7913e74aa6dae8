using System.Numerics;
using Engine;
using Engine.Desktop;

namespace Desktop.Tests;

/// <summary>
/// The large opaque block enemies crowd into, like the base's hall, with a camera and a sun on it, and the
/// pixel-for-pixel comparison of two pictures of it, with and without what stands wholly inside.
/// </summary>
internal static class EnclosedHall
{
    public static readonly Vector3 Size = new(4f, 2.6f, 4f);
    public static readonly Vector3 Centre = new(0f, 1.3f, 0f);

    /// <summary>A grey hall, a sun and a camera at <paramref name="eye"/> looking at <paramref name="lookAt"/>.</summary>
    public static Camera Stage(Vector3 eye, Vector3 lookAt)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Position = eye;
        camera.Transform.LookAt(lookAt);
        camera.BackgroundColor = new Color(0.1f, 0.1f, 0.15f);
        new GameObject("Sun").AddComponent<Light>().Transform.Rotation = MathUtil.Euler(50f, 30f, 0f);
        RenderSmokeTests.AddBox("Hall", MeshFactory.Box(Size), new Color(0.55f, 0.55f, 0.55f), Centre);
        return camera;
    }

    /// <summary>How many pixels of the two pictures differ, and where the first of them is.</summary>
    public static int Differing(FrameCapture withCrowd, FrameCapture without, out string first)
    {
        int differing = 0;
        first = null;
        for (int y = 0; y < without.Height; y++)
            for (int x = 0; x < without.Width; x++)
                if (withCrowd.GetPixel32(x, y) != without.GetPixel32(x, y))
                {
                    differing++;
                    first ??= $"({x}, {y}): {withCrowd.GetPixel32(x, y)} with the crowd, {without.GetPixel32(x, y)} without";
                }
        return differing;
    }
}
