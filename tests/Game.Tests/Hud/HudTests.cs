using Characters;
using Content;
using Events;
using Game.Tests.Initialization;
using PropertySystem;

namespace Game.Tests.Hud;

public class HudTests
{
    // Health and maximum as the base's live values; the fill's share and the two labels the HUD shows.
    [Theory]
    [InlineData(250f, 1000f, 0.25f, "250", "1000")]
    [InlineData(99.9f, 1000f, 0.0999f, "99", "1000")]  // whole numbers, cut towards zero
    [InlineData(1200f, 1000f, 1f, "1200", "1000")]    // above the maximum: a full bar
    [InlineData(-20.7f, 1000f, 0f, "-20", "1000")]    // below nothing: an empty bar, a negative number
    [InlineData(10f, 0f, 0f, "10", "0")]              // no maximum: an empty bar rather than no bar at all
    public void The_bar_and_numbers_follow_the_base_health_on_every_hit(float health, float max, float fill, string current, string shownMax)
    {
        using var hud = new HudFixture();
        hud.Host.Step();
        var properties = hud.Base.CharacterPropertyManager;
        properties.SetPropertyTemporarily(PropertyQuery.Health, health);
        properties.SetPropertyTemporarily(PropertyQuery.MaxHealth, max);
        hud.Characters.Bus.Publish(new OnBaseGotAttacked());
        Assert.Equal(fill, hud.Fill, 4);
        Assert.Equal((current, shownMax), (hud.Current.Text, hud.Max.Text));
    }

    // Most hits on a base with a big health leave its whole number as it was: those write no new text. A
    // label written by something else in between is put right by the next hit all the same.
    [Fact]
    public void A_hit_that_leaves_the_whole_health_as_it_was_writes_no_new_text()
    {
        using var hud = new HudFixture();
        hud.Host.Step();
        var properties = hud.Base.CharacterPropertyManager;
        var hit = new OnBaseGotAttacked();
        properties.SetPropertyTemporarily(PropertyQuery.Health, 500f);
        hud.Characters.Bus.Publish(hit);
        properties.SetPropertyTemporarily(PropertyQuery.Health, 500.4f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        hud.Characters.Bus.Publish(hit);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(("500", "1000"), (hud.Current.Text, hud.Max.Text));
        Assert.Equal(0.5004f, hud.Fill, 4);

        hud.Current.Text = "?";
        hud.Characters.Bus.Publish(hit);
        Assert.Equal("500", hud.Current.Text);
        properties.SetPropertyTemporarily(PropertyQuery.Health, 499.9f);
        hud.Characters.Bus.Publish(hit);
        Assert.Equal("499", hud.Current.Text);
    }

    // The HUD reads the base in its start step; the base's properties exist only from the base's own start step.
    [Theory]
    [InlineData(false)] // the base was created, and so starts, first
    [InlineData(true)]  // the HUD starts first and waits for the base
    public void The_hud_shows_the_full_base_from_the_first_frame_whichever_starts_first(bool uiFirst)
    {
        using var hud = new HudFixture(uiFirst);
        Assert.False(hud.Gameplay.BaseHealthContainer.IsHidden); // built hidden, shown within its own set-up
        hud.Host.Step();
        Assert.Equal((1f, "1000", "1000"), (hud.Fill, hud.Current.Text, hud.Max.Text));

        hud.Base.CharacterCombatManager.GetDamage(400f, DamageTypes.Normal);
        Assert.Equal((0.6f, "600"), (hud.Fill, hud.Current.Text));
    }

    [Fact]
    public void The_hud_sits_along_the_bottom_of_the_screen_and_keeps_its_place_when_the_window_resizes()
    {
        using var hud = new HudFixture();
        hud.Host.Step(2);
        var bar = hud.Root.Q("HealthPanel").worldBound;
        var panel = hud.World.Ui.Size;
        Assert.True(bar.YMax > panel.Y * 0.9f && bar.YMax < panel.Y, $"bottom edge at {bar.YMax} of {panel.Y}");
        Assert.Equal(panel.X / 2f, bar.X + bar.Width / 2f, 1f);

        hud.World.Rendering.ScreenWidth = 1920;
        hud.World.Rendering.ScreenHeight = 1080;
        hud.Host.Step();
        var moved = hud.Root.Q("HealthPanel").worldBound;
        Assert.Equal(bar.YMax, moved.YMax, 2); // the panel is 720 units high at any size
        Assert.Equal(hud.World.Ui.Size.X / 2f, moved.X + moved.Width / 2f, 1f);
    }

    // The root scope and its bus survive a reload of the arena: what the dead arena's HUD subscribed must go with it.
    [Fact]
    public void Reloading_the_arena_under_the_same_bus_keeps_the_number_of_bus_handlers_flat()
    {
        using var game = new BootedGame();
        game.StepUntilScene(GameScenes.Gameplay);
        game.Host.Step(2);
        var bus = game.Bus;
        int first = BootedGame.HandlerCount(bus);
        for (int run = 0; run < 3; run++)
        {
            game.World.Scenes.LoadScene(GameScenes.Gameplay);
            game.Host.Step(2);
            Assert.Same(bus, game.Bus);
            Assert.Equal(first, BootedGame.HandlerCount(bus));
        }
        Assert.Empty(game.World.Failures);
    }
}
