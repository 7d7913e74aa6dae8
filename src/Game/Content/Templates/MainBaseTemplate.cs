using System.Numerics;
using Characters;
using Characters.BaseSystem;
using Engine;
using Factions;
using PropertySystem;

namespace Content;

/// <summary>The main base: a stone keep with a gun turret on its roof, in the middle of the arena.</summary>
public static class MainBaseTemplate
{
    /// <summary>The base's object name, in the template and on the instance the gameplay scene places.</summary>
    public const string ObjectName = "MainBase";
    public const string EntityId = "MainBase";
    public const float RoofHeight = 4.2f;

    public static CharacterPropertiesSO Properties()
        => PropertyAssets.Create(EntityId, true,
            (PropertyQuery.Health, 1000f), (PropertyQuery.MaxHealth, 1000f), (PropertyQuery.Damage, 25f),
            (PropertyQuery.Speed, 0f), (PropertyQuery.AttackSpeed, 1f));

    public static MainBase Build()
    {
        var look = new CharacterLook(new Color(0.6f, 0.58f, 0.55f), new Color(1f, 0.8f, 0.4f), new Color(0.3f, 0.3f, 0.3f), new Color(0.8f, 0.9f, 1f));
        var mainBase = CharacterTemplate.Build<MainBase>(ObjectName, look, CharacterTemplate.Data("MainBaseData", WeaponTemplates.PlainGun(attackInterval: 0.4f)),
            Properties(), Faction.Player, "Player", new Vector3(0f, RoofHeight, 0f), Keep);
        var body = mainBase.GetComponent<CapsuleCollider>();
        EngineObject.DestroyImmediate(body);
        var walls = mainBase.GameObject.AddComponent<BoxCollider>();
        walls.Size = new Vector3(4f, RoofHeight, 4f);
        walls.Center = new Vector3(0f, RoofHeight / 2f, 0f);
        mainBase.AIText.Transform.LocalPosition = new Vector3(0f, RoofHeight + 2.4f, 0f);
        mainBase.AIText.FontSize = 1.1f; // read from the game camera, high above the arena
        return mainBase;
    }

    private static GameObject Keep(Transform parent)
    {
        var model = new GameObject("Model", parent);
        var stone = ModelParts.MaterialOf(new Color(0.62f, 0.6f, 0.56f));
        var dark = ModelParts.MaterialOf(new Color(0.42f, 0.4f, 0.38f));
        var roof = ModelParts.MaterialOf(new Color(0.55f, 0.25f, 0.2f));
        // Towers and caps never move apart from the keep and the door: one mesh per colour.
        var darkParts = new List<(Mesh, Vector3)> { (MeshFactory.Box(new Vector3(2.4f, 1.6f, 2.4f)), new Vector3(0f, 3.4f, 0f)) };
        var roofParts = new List<(Mesh, Vector3)> { (MeshFactory.Box(new Vector3(1f, 1.5f, 0.1f)), new Vector3(0f, 0.75f, -2.02f)) };
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1f : 1f) * 1.8f, z = (i < 2 ? -1f : 1f) * 1.8f;
            darkParts.Add((MeshFactory.Box(new Vector3(0.8f, 3.4f, 0.8f)), new Vector3(x, 1.7f, z)));
            roofParts.Add((MeshFactory.Box(new Vector3(1f, 0.4f, 1f)), new Vector3(x, 3.6f, z)));
        }
        ModelParts.Part("Hall", model.Transform, new Vector3(0f, 1.3f, 0f), MeshFactory.Box(new Vector3(4f, 2.6f, 4f)), stone);
        ModelParts.Part("Keep and Towers", model.Transform, Vector3.Zero, ModelParts.Merge("Base Keep and Towers", darkParts.ToArray()), dark);
        ModelParts.Part("Door and Caps", model.Transform, Vector3.Zero, ModelParts.Merge("Base Door and Caps", roofParts.ToArray()), roof);
        return model;
    }
}
