using Content;
using Engine;

namespace Game.Tests.Content;

/// <summary>Stands in for the attack caller: notes when the attack swing lands.</summary>
internal sealed class AttackListener : Component
{
    public readonly List<int> Frames = new();
    private void CallAttackEvent() => Frames.Add(Time.FrameCount);
}

public class HumanoidModelTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)] // built as a template, as the character templates are, and instantiated
    public void An_attacking_humanoid_raises_call_attack_event_on_its_own_object_every_strike(bool fromTemplate)
    {
        var world = new World(seed: 1);
        using var host = new HeadlessHost(world);
        var log = new CapturingLogSink();
        world.Logger.Sink = log;

        GameObject model;
        if (fromTemplate)
        {
            var template = GameObject.CreateTemplate("Soldier");
            var built = HumanoidModel.Build("Model", Color.Red, template.Transform);
            built.AddComponent<AttackListener>();
            model = EngineObject.Instantiate(template).Transform.Find("Model").GameObject;
        }
        else
        {
            model = HumanoidModel.Build("Soldier", Color.Red);
            model.AddComponent<AttackListener>();
        }
        var listener = model.GetComponent<AttackListener>();
        var animator = model.GetComponent<Animator>();
        var arm = model.Transform.Find("Body").Find("ArmR");
        var restArm = arm.LocalRotation;
        Assert.NotNull(arm.GetComponent<MeshRenderer>());

        host.Step(10);
        Assert.True(animator.IsInState("Idle"));
        Assert.Empty(listener.Frames);

        animator.SetBool("Attack", true);
        host.RunUntil("the attack clip's event", () => listener.Frames.Count > 0, 120);
        Assert.True(animator.IsInState("Attack"));
        Assert.NotEqual(restArm, arm.LocalRotation); // the arm is mid-swing

        // The attack loops while "Attack" stays on: one strike per pass.
        host.Step(50);
        Assert.Equal(2, listener.Frames.Count);
        Assert.Equal(48, listener.Frames[1] - listener.Frames[0]); // 0.8 s at 60 frames a second
        Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
    }
}
