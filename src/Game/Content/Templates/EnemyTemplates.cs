using System.Numerics;
using Characters;
using Characters.Enemy;
using Engine;
using Factions;
using PropertySystem;
using WeaponSystem;
using WeaponSystem.MeleeWeapons;

namespace Content;

/// <summary>
/// The enemies: humanoids that walk the navigation mesh to the main base. Each carries its contact
/// collider, its main body and its agent on its own object (train cars find the enemy by the collider's
/// object), a ragdoll on the model's parts, and burning and shocked effects that its hits switch on.
/// </summary>
public static class EnemyTemplates
{
    public const float Health = 60f;
    public const float Damage = 10f;
    public const float Speed = 3f;
    public const float AttackingInterval = 1f;
    public const float MeleeRange = 0.2f;

    public static MeleeEnemy Melee()
        => Build<MeleeEnemy>("MeleeEnemy", MeleeWeaponTemplate());

    public static RangedEnemy Ranged()
    {
        // Held in the hand, so a smaller turret than the gun holders'.
        var gun = WeaponTemplates.PlainGun(attackInterval: 1f, color: new Color(0.3f, 0.2f, 0.2f));
        gun.Transform.LocalScale = new Vector3(0.45f, 0.45f, 0.45f);
        return Build<RangedEnemy>("RangedEnemy", gun);
    }

    public static CharacterPropertiesSO Properties()
        => PropertyAssets.Create("", false,
            (PropertyQuery.Health, Health), (PropertyQuery.MaxHealth, Health), (PropertyQuery.Damage, Damage),
            (PropertyQuery.Speed, Speed), (PropertyQuery.AttackSpeed, 1f));

    public static KnockbackDataHolder Knockback() => DataAsset.Create<KnockbackDataHolder>("KnockbackData");

    public static RagdollDataHolder Ragdoll() => DataAsset.Create<RagdollDataHolder>("RagdollData");

    /// <summary>Claws: the enemies' melee weapon. Its blows are dealt by the attacking state; the asset gives the reach.</summary>
    public static MeleeWeapon MeleeWeaponTemplate()
    {
        var root = GameObject.CreateTemplate("Claws");
        var data = DataAsset.Create<WeaponSO>("ClawsData");
        data.Set("ObjectName", "Claws").Set("AttackInterval", AttackingInterval).Set("MinimumRange", MeleeRange);
        return root.AddComponent<MeleeWeapon>().Set("ObjectUIIdentifierSo", data);
    }

    private static T Build<T>(string name, ObjectWithDamage weapon) where T : EnemyBehaviour, new()
    {
        var data = CharacterTemplate.Data(name + "Data", weapon, AttackingInterval);
        var enemy = CharacterTemplate.Build<T>(name, CharacterLook.Enemy, data, Properties(), Faction.Enemy, "Enemy");
        var root = enemy.GameObject;

        // Kinematic while the agent walks it. A knock-back hands it to physics with its collider off,
        // so it must not fall: without gravity it glides for the 0.85 s and the agent puts it back on the mesh.
        var body = root.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;

        var agent = root.AddComponent<NavMeshAgent>();
        agent.StoppingDistance = 0f;

        var model = enemy.GetComponentInChildren<Animator>().GameObject;
        foreach (var part in model.GetComponentsInChildren<MeshFilter>()) AddRagdollPart(part);

        enemy.Set("fireVfxObj", Effect("FireVfx", root.Transform, new Color(1f, 0.45f, 0.1f), 0.6f))
             .Set("electricVfxObj", Effect("ElectricVfx", root.Transform, new Color(0.45f, 0.75f, 1f), 0.25f));
        return enemy;
    }

    // A body part that lies still until a crush throws it.
    private static void AddRagdollPart(MeshFilter part)
    {
        var body = part.GameObject.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        var box = part.GameObject.AddComponent<BoxCollider>();
        var mesh = part.SharedMesh;
        box.Size = mesh.BoundsSize;
        box.Center = mesh.BoundsCenter;
        box.Enabled = false;
    }

    private static GameObject Effect(string name, Transform parent, Color color, float gravity)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var particles = go.AddComponent<ParticleSystem>();
        particles.Main.Looping = true;
        particles.Main.PlayOnAwake = true;
        particles.Main.Duration = 1f;
        particles.Main.StartLifetime = new FloatRange(0.3f, 0.6f);
        particles.Main.StartSpeed = new FloatRange(0.5f, 1.5f);
        particles.Main.StartSize = new FloatRange(0.08f, 0.16f);
        particles.Main.StartColor = color;
        particles.Main.GravityModifier = -gravity;
        particles.Main.SimulationSpace = ParticleSimulationSpace.World;
        particles.Emission.RateOverTime = 30f;
        particles.Shape.Type = ParticleShapeType.Sphere;
        particles.Shape.Radius = 0.35f;
        go.SetActive(false);
        return go;
    }
}
