/*
 * Checks BasicInteractionActions, which turns an interactor's contact with a crate into two
 * events, filtered by tag. Build boots a one-scene world holding the interactor and the crate made
 * in the callback; moving the interactor then drives contact through the engine's own steps. Wired
 * events append a name to a shared list, so the list shows which events came, how often and in
 * what order.
 */
using CommonComponents;
using Engine;
using static Game.Tests.Interactions.InteractionScene;

namespace Game.Tests.Interactions;

public class BasicInteractionActionsTests
{
    [Theory]
    [InlineData("Player", "Player", true, true, "happened,ended")]
    [InlineData("Enemy", "Player", true, true, "")]           // a different interactor passes unnoticed
    [InlineData("Untagged", "Player", true, true, "")]
    [InlineData("Player", "Player", true, false, "happened")] // an event list left unset is skipped
    [InlineData("Player", "Player", false, true, "ended")]
    public void An_interactor_with_the_chosen_tag_raises_the_entry_and_exit_events(
        string interactorTag, string interactionTag, bool wireHappened, bool wireEnded, string expected)
    {
        var raised = new List<string>();
        var (host, interactor) = Build(interactorTag, () =>
        {
            var actions = Crate().AddComponent<BasicInteractionActions>().Set("interactionTag", interactionTag);
            if (wireHappened) actions.Set("onInteractionHappened", Wired(raised, "happened"));
            if (wireEnded) actions.Set("onInteractionEnded", Wired(raised, "ended"));
        });
        using var _ = host;

        SlideThrough(host, interactor);

        // Joining checks order and count together: an entry raised on two frames would read
        // "happened,happened,ended" and fail.
        Assert.Equal(expected, string.Join(",", raised));
        host.VerifyFailures();
    }

    [Fact]
    public void Entry_is_raised_as_the_interactor_comes_in_and_exit_only_once_it_has_left()
    {
        var raised = new List<string>();
        var (host, interactor) = Build("Player", () =>
            Crate().AddComponent<BasicInteractionActions>()
                .Set("interactionTag", "Player")
                .Set("onInteractionHappened", Wired(raised, "happened"))
                .Set("onInteractionEnded", Wired(raised, "ended")));
        using var _ = host;

        // Park the interactor inside the crate: the entry comes at once, the exit waits for it to leave.
        interactor.Transform.Position = System.Numerics.Vector3.Zero;
        // Ten steps of unbroken contact must still give a single entry, which a one-step check
        // could not show.
        host.Step(10);
        Assert.Equal(new[] { "happened" }, raised);

        // Ten units along X puts the interactor clear of the crate, and the exit must follow
        // within two steps.
        interactor.Transform.Position = new System.Numerics.Vector3(10f, 0f, 0f);
        host.Step(2);
        Assert.Equal(new[] { "happened", "ended" }, raised);
    }

    private static GameEvent Wired(List<string> raised, string name)
    {
        var e = new GameEvent();
        e.AddListener(() => raised.Add(name));
        return e;
    }
}
