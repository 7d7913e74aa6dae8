using System.Numerics;
using Engine;

namespace Engine.Tests.Animation;

/// <summary>A world stepped at 60 frames a second, its log captured, and models with a "Body/ArmL" chain of parts.</summary>
internal sealed class AnimationScene : IDisposable
{
    public readonly World World = new(seed: 1);
    public readonly HeadlessHost Host;
    public readonly CapturingLogSink Log = new();

    public AnimationScene(float fixedStep = 1f / 60f)
    {
        Host = new HeadlessHost(World, fixedStep);
        World.Logger.Sink = Log;
    }

    public static Animator Model(AnimatorController controller, string name = "Model", Transform parent = null)
    {
        var root = new GameObject(name, parent);
        var body = new GameObject("Body", root.Transform);
        new GameObject("ArmL", body.Transform);
        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        return animator;
    }

    public static Transform Arm(Animator animator) => animator.Transform.Find("Body").Find("ArmL");

    public int Warnings(string fragment) => Log.Entries.Count(e => e.Level == LogLevel.Warning && e.Message.Contains(fragment));

    public void Dispose() => Host.Dispose();
}

/// <summary>Counts the animation event "Mark" and notes the frame of each call.</summary>
internal sealed class MarkReceiver : Component
{
    public readonly List<int> Frames = new();
    public readonly List<string> Journal = new();
    public void Mark() => Frames.Add(Time.FrameCount);
    public void Early() => Journal.Add("Early");
    public void Mid() => Journal.Add("Mid");
    public void Late() => Journal.Add("Late");
}

internal static class Clips
{
    /// <summary>A clip that holds the arm at <paramref name="x"/> along X the whole time.</summary>
    public static AnimationClip Hold(string name, float x, float length = 1f, bool loop = true)
        => new AnimationClip(name, length, loop).AddPositionKey("Body/ArmL", 0f, new Vector3(x, 0f, 0f));
}
