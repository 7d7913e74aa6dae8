using System.Numerics;
using Content;
using Engine;
using Engine.Injection;
using Engine.UI;
using EventBusses;
using Events;
using Gameplay.UI.InGameView;
using Perks.PerkActions;

namespace Game.Tests.PerkView;

/// <summary>
/// The HUD's markup on a 1280 x 720 screen with a perk view over its "PerkScreen", wired to a bus of its
/// own, on a manual clock of 10 ms frames. Clicks go through the world's input as a mouse would.
/// </summary>
internal sealed class PerkViewFixture : IDisposable
{
    public const float Step = 0.01f;

    public readonly HeadlessHost Host;
    public readonly CapturingLogSink Log = new();
    public readonly EventBus Bus = new();
    public readonly UIElement Document;
    public readonly Gameplay.UI.InGameView.PerkView View;

    public PerkViewFixture()
    {
        Host = new HeadlessHost(new World(seed: 2), Step);
        World.Logger.Sink = Log;
        World.Rendering.ScreenWidth = 1280;
        World.Rendering.ScreenHeight = 720;
        Document = UITemplate.Load(GameplayScene.HudMarkup).CloneTree();
        World.Ui.Root.Add(Document);
        View = new Gameplay.UI.InGameView.PerkView(Document.Q("PerkScreen"),
            new PerkViewData { PerkAsset = UITemplate.Load(GameplayScene.PerkCardMarkup) });
        var builder = new ContainerBuilder();
        builder.RegisterInstance<IEventBus>(Bus);
        builder.Build().Inject(View);
        Host.RunFor(0.3f); // the view's own hide at set-up is over
    }

    public World World => Host.World;
    public float TimeScale => World.Time.TimeScale;
    public float GameTime => (float)World.Time.Time;
    public IReadOnlyList<UIElement> Cards => View.CreatedPerks;

    public void Offer(params PerkAction[] perks) => Bus.Publish(new OnLevelUpgraded(perks.ToList()));

    /// <summary>Presses and lets go of the left button over the middle of <paramref name="element"/>, one frame each.</summary>
    public void Click(UIElement element)
    {
        var bound = element.worldBound;
        var input = World.Input;
        input.SetMousePosition(new Vector2(bound.X + bound.Width / 2f, bound.Y + bound.Height / 2f) * World.Ui.Scale);
        input.SetMouseButton(MouseButton.Left, true);
        input.RegisterMouseButtonPress(MouseButton.Left);
        Host.Step();
        input.SetMouseButton(MouseButton.Left, false);
        Host.Step();
    }

    public int WaitForPick() => Host.RunUntil("the cards to wait for a pick", () => View.IsWaitingForPick, 200);

    public void Dispose()
    {
        View.Dispose();
        Host.Dispose();
    }
}
