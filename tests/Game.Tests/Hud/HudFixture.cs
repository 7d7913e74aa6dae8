using System.Numerics;
using Characters.BaseSystem;
using Content;
using Engine;
using Engine.Injection;
using Engine.UI;
using Game.Tests.Characters;
using UI;

namespace Game.Tests.Hud;

/// <summary>
/// The HUD's gameplay UI and a main base of 1000 health under one scope, created in the order asked
/// for and started by the next frame, on a 1280 x 720 screen stepped in 50 ms frames.
/// </summary>
internal sealed class HudFixture : IDisposable
{
    public readonly CharacterFixture Characters = new();
    public MainBase Base;
    public GameplayUI Gameplay;

    public HudFixture(bool uiFirst = false)
    {
        Host.FixedStep = 0.05f;
        World.Rendering.ScreenWidth = 1280;
        World.Rendering.ScreenHeight = 720;
        if (uiFirst) { CreateUi(); CreateBase(); }
        else { CreateBase(); CreateUi(); }
        var builder = new ContainerBuilder();
        builder.RegisterComponent(Base);
        var scope = builder.Build(Characters.Resolver);
        scope.Inject(Gameplay);
    }

    public HeadlessHost Host => Characters.Host;
    public World World => Characters.Host.World;
    public UIElement Root => Gameplay.GetComponent<UIDocument>().Root;
    public Label Current => Root.Q<Label>("CurrentHealth");
    public Label Max => Root.Q<Label>("MaxHealth");
    public float Fill => Root.Q("SliderFill").style.Scale?.X ?? float.NaN;

    private void CreateBase()
    {
        var template = GunHolderTemplates.Build<MainBase>("MainBase", WeaponTemplates.PlainGun(), GunHolderTemplates.HolderProperties(health: 1000f));
        Base = EngineObject.Instantiate(template, Vector3.Zero, Quaternion.Identity);
    }

    private void CreateUi()
    {
        var go = new GameObject("GameplayUI");
        go.SetActive(false); // as in a scene: the document and the host exist before either is created
        go.AddComponent<UIDocument>().SourceAsset = UITemplate.Load(GameplayScene.HudMarkup);
        Gameplay = go.AddComponent<GameplayUI>();
        go.SetActive(true);
    }

    public void Dispose()
    {
        Characters.Dispose();
        Assert.True(World.Failures.Count == 0, "unexpected failures: " + string.Join("\n", World.Failures));
    }
}
