using System.Numerics;
using Content;
using Engine;

namespace Desktop.Tests;

/// <summary>
/// The cars' bodies up close: parts of one paint that never move apart are one mesh each, so an engine's
/// body is three instances and a wagon's four, and the picture still shows every paint of them.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CarLookSmokeTests
{
    private readonly WindowFixture _window;

    public CarLookSmokeTests(WindowFixture window) => _window = window;

    // The body alone: the cars' behaviours need the arena's services, their looks do not.
    private static GameObject BodyOf(GameObject car, Vector3 position)
    {
        var body = EngineObject.Instantiate(car.Transform.Find("Body").GameObject, position, MathUtil.Euler(0f, 60f, 0f));
        EngineObject.DestroyImmediate(car);
        return body;
    }

    [DisplayFact]
    public void An_engine_and_a_wagon_body_draw_in_seven_instances_showing_the_paint_the_trim_and_the_dark_parts()
    {
        int instances = 0;
        var frame = _window.CaptureScene(world =>
        {
            var cam = new GameObject("Camera").AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 4f, -7f);
            cam.Transform.Rotation = MathUtil.Euler(28f, 0f, 0f);
            cam.BackgroundColor = Color.White;
            new GameObject("Sun").AddComponent<Light>().Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);
            BodyOf(TrainTemplates.Engine(EngineKind.Flame).GameObject, new Vector3(-1.8f, 0f, 0f));
            BodyOf(TrainTemplates.Wagon("Wagon", TrainTemplates.KindColor(EngineKind.Flame), null).GameObject, new Vector3(1.8f, 0f, 0f));
        }, frames: 3, "car-bodies.png", host => instances = host.Renderer.LastInstances);

        Assert.Equal(7, instances);
        // The flame paint (orange) on the boiler and cab, its lighter trim on the wagon's rails, the dark wheels and roof.
        Assert.True(frame.Count((r, g, b) => r > 120 && g > 30 && g < r * 0.6 && b < r / 4, x1: 640) > 2000, "the engine's boiler and cab in its paint");
        Assert.True(frame.Count((r, g, b) => r > 150 && g > r * 0.5 && g < r * 0.85 && b > 40 && b < g, x0: 640) > 300, "the wagon's rails in the lighter trim");
        Assert.True(frame.Count((r, g, b) => r < 60 && g < 60 && b < 70) > 1000, "the dark wheels, roof and chimney");
    }
}
