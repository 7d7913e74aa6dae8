/*
 * Assembles a character template in code, so that callers choose only the look, data, properties,
 * faction and, if they like, the model. Build makes the root with its collider, hangs the model,
 * label, health bar and particle bursts under it, and adds the character component last, wiring
 * those pieces into it by name. BuildHealthBar and Burst make the child objects, while Data makes
 * the asset that a caller can pass to Build as its data argument.
 */
using System.Numerics;
using Characters;
using Engine;
using Factions;
using PropertySystem;
using UI;
using WeaponSystem;

namespace Content;

/// <summary>What a character template is made of, besides its kind of character component.</summary>
public sealed record CharacterLook(Color BodyColor, Color HitColor, Color DeathColor, Color SpawnColor)
{
    public static readonly CharacterLook Enemy = new(new Color(0.75f, 0.22f, 0.2f), new Color(1f, 0.85f, 0.3f), new Color(0.35f, 0.3f, 0.3f), new Color(0.7f, 0.5f, 1f));
    public static readonly CharacterLook Player = new(new Color(0.25f, 0.45f, 0.85f), new Color(1f, 1f, 0.6f), new Color(0.3f, 0.3f, 0.35f), new Color(0.5f, 0.9f, 1f));
}

/// <summary>
/// Builds character templates on the humanoid model: a world-space health bar and state label, hit,
/// death and spawn particles, a feedback punch on the model, a body collider on the "AI" layer and
/// the data assets.
/// </summary>
public static class CharacterTemplate
{
    /// <summary>
    /// Half a unit above the 1.8 high body; the state label goes another 0.45 up, at 2.75.
    /// </summary>
    public const float BarHeight = 2.3f;

    /// <summary>The height of a character's body collider, a capsule standing on the ground.</summary>
    private const float BodyHeight = 1.8f;

    /// <summary>Where a held weapon sits by default: in the right hand.</summary>
    public static readonly Vector3 HandPosition = new(0.45f, 1.05f, 0.25f);

    /// <summary>
    /// Returns the character component on the template's root, not the root object. A custom
    /// buildModel receives the root's transform to parent its model to, and must not return null,
    /// because the model is used straight away. With a custom model, look.BodyColor is not used
    /// here.
    /// </summary>
    public static T Build<T>(string name, CharacterLook look, CharacterDataHolder data, CharacterPropertiesSO properties, Faction faction,
        string tag = "Untagged", Vector3? weaponFieldPosition = null, Func<Transform, GameObject> buildModel = null)
        where T : Character, new()
    {
        var root = GameObject.CreateTemplate(name);
        root.Tag = tag;
        root.Layer = Layers.NameToLayer(CombatPhysics.AiLayerName);
        var body = root.AddComponent<CapsuleCollider>();
        // Centred at half its height, 0.9, so the capsule's bottom is at the root's y = 0.
        body.Center = new Vector3(0f, BodyHeight / 2f, 0f);
        body.Radius = 0.4f;
        body.Height = BodyHeight;

        var model = buildModel != null ? buildModel(root.Transform) : HumanoidModel.Build("Model", look.BodyColor, root.Transform);
        // Only a model with an Animator on its own top object gets the caller; an Animator on a
        // child does not count.
        if (model.GetComponent<Animator>() != null) model.AddComponent<AttackAnimationCaller>();
        // A child of the model, so a held weapon follows the model's movement and the scale punch
        // below; the position is local to the model.
        var weaponField = new GameObject("WeaponField", model.Transform);
        weaponField.Transform.LocalPosition = weaponFieldPosition ?? HandPosition;

        var feedback = root.AddComponent<FeedbackPlayer>();
        // Punches the model rather than the root, which leaves the collider, health bar and label
        // at their own size.
        feedback.Steps.Add(FeedbackStep.ScalePunch(model.Transform, new Vector3(0.25f, 0.25f, 0.25f), 0.25f));

        var label = new GameObject("AIText", root.Transform);
        label.Transform.LocalPosition = new Vector3(0f, BarHeight + 0.45f, 0f);
        label.AddComponent<LookAtCamera>();
        var text = label.AddComponent<WorldText>();
        text.FontSize = 0.35f;
        text.Color = new Color(1f, 1f, 1f, 0.9f);

        var character = root.AddComponent<T>();
        // The strings name members of the character and the compiler does not check them, so
        // renaming a member means changing its string here too.
        character.Set("AIText", text)
            .Set("model", model)
            .Set("weaponEquippingField", weaponField.Transform)
            .Set("healthBar", BuildHealthBar(root.Transform))
            .Set("hitVfx", Burst("HitVfx", root.Transform, 1.2f, look.HitColor, 14, 4f, 0.35f))
            .Set("onDeathVfx", Burst("DeathVfx", root.Transform, 0.8f, look.DeathColor, 36, 3f, 0.9f))
            .Set("spawnVfx", Burst("SpawnVfx", root.Transform, 0.1f, look.SpawnColor, 24, 2.5f, 0.6f))
            .Set("CharacterDataHolder", data)
            .Set("CharacterPropertiesSo", properties)
            .Set("Faction", faction);
        return character;
    }

    /// <summary>A character data asset, with the weapon it spawns.</summary>
    public static CharacterDataHolder Data(string name, ObjectWithDamage weapon = null, float attackingInterval = 1f)
    {
        // Makes a new asset on each call; characters share one only if the same result is passed
        // to each Build. Without a weapon, null is stored.
        var data = DataAsset.Create<CharacterDataHolder>(name);
        data.Set("Weapon", weapon).Set("AttackingInterval", attackingInterval);
        return data;
    }

    private static UIPercentageFiller BuildHealthBar(Transform parent)
    {
        var bar = new GameObject("HealthBar", parent);
        bar.Transform.LocalPosition = new Vector3(0f, BarHeight, 0f);
        bar.AddComponent<LookAtCamera>();

        var back = new GameObject("Back", bar.Transform).AddComponent<Image>();
        back.Size = new Vector2(1.2f, 0.18f);
        back.Color = new Color(0.1f, 0.1f, 0.1f, 0.85f);
        var fill = new GameObject("Fill", bar.Transform).AddComponent<Image>();
        fill.Size = new Vector2(1.1f, 0.12f);
        fill.Color = new Color(0.3f, 0.9f, 0.35f);
        // Back and fill lie at the same place, so the order puts the fill in front. Being smaller,
        // it leaves a dark rim of 0.05 at the ends and 0.03 above and below.
        fill.SortOrder = 1;

        return bar.AddComponent<UIPercentageFiller>().Set("fillableImage", fill);
    }

    /// <summary>
    /// Lifetime and speed are upper limits: the hit burst, with speed 4 and lifetime 0.35, throws
    /// 14 particles at 2 to 4 that live 0.21 to 0.35 seconds.
    /// </summary>
    private static ParticleSystem Burst(string name, Transform parent, float height, Color color, int count, float speed, float lifetime)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(0f, height, 0f);
        var particles = go.AddComponent<ParticleSystem>();
        particles.Main.PlayOnAwake = false;
        particles.Main.Looping = false;
        particles.Main.Duration = lifetime;
        particles.Main.StartLifetime = new FloatRange(lifetime * 0.6f, lifetime);
        particles.Main.StartSpeed = new FloatRange(speed * 0.5f, speed);
        particles.Main.StartSize = new FloatRange(0.08f, 0.18f);
        particles.Main.StartColor = color;
        particles.Main.GravityModifier = 0.6f;
        // In world space, sparks already thrown stay where they are when the character moves on.
        particles.Main.SimulationSpace = ParticleSimulationSpace.World;
        // No steady stream: everything comes from the single burst at time 0, once something plays
        // the system.
        particles.Emission.RateOverTime = 0f;
        particles.Emission.Bursts.Add(new ParticleBurst(0f, count));
        particles.Shape.Type = ParticleShapeType.Sphere;
        particles.Shape.Radius = 0.3f;
        particles.ColorOverLifetime.Enabled = true;
        return particles;
    }
}
