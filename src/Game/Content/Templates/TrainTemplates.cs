using System.Numerics;
using Characters.Enemy;
using Engine;
using PropertySystem;
using Trains;
using WeaponSystem;

namespace Content;

/// <summary>
/// Engines and wagons: low boxy cars in their kind's colour, each a kinematic trigger that runs along a
/// spline. Every wagon carries a gun holder on its bed; the engine carries none and crushes instead.
/// </summary>
public static class TrainTemplates
{
    /// <summary>Distance between wagon centres along the track; a car is a little shorter, so gaps show.</summary>
    public const float WagonSpacing = 3.3f;
    public const float EngineSpeed = 4f;
    private const float CarLength = 2.9f;
    private const float CarWidth = 1.8f;
    private const float BedHeight = 0.75f;
    private const float HolderScale = 0.8f;

    /// <summary>
    /// The gun holder on a kind's wagons, with the weapon it fires: one line per kind. Arc and flame
    /// holders turn to the main base, so their arcs and flames cross the enemies' road to it.
    /// </summary>
    public static StationaryGunHolderCharacter WagonGunHolder(EngineKind kind) => kind switch
    {
        EngineKind.Rocket => GunHolderTemplates.Build<StationaryGunHolderCharacter>("RocketGunner", WeaponTemplates.RocketLauncherWeapon(), HolderProperties()),
        EngineKind.Electric => GunHolderTemplates.ElectricArcGunner(HolderProperties()),
        EngineKind.Flame => GunHolderTemplates.FlamethrowerGunner(HolderProperties()),
        _ => GunHolderTemplates.Build<StationaryGunHolderCharacter>("Gunner", WeaponTemplates.PlainGun(0.5f), HolderProperties()),
    };

    public static Color KindColor(EngineKind kind) => kind switch
    {
        EngineKind.Electric => new Color(0.95f, 0.8f, 0.15f),
        EngineKind.Flame => new Color(0.9f, 0.35f, 0.1f),
        EngineKind.Rocket => new Color(0.35f, 0.55f, 0.25f),
        _ => new Color(0.3f, 0.45f, 0.75f),
    };

    /// <summary>
    /// An engine's properties: its speed along the track, and a row for every other property too, so a
    /// perk that names any of them finds it on the engine and on its wagons' gun holders.
    /// </summary>
    public static CharacterPropertiesSO EngineProperties(float speed = EngineSpeed) => Properties(speed);

    /// <summary>A wagon gun holder's properties, every one a perk can name among them.</summary>
    public static CharacterPropertiesSO HolderProperties() => Properties(0f);

    private static CharacterPropertiesSO Properties(float speed)
    {
        var rows = new List<(PropertyQuery, float)>();
        foreach (var query in Enum.GetValues<PropertyQuery>())
        {
            rows.Add((query, query switch
            {
                PropertyQuery.Health or PropertyQuery.MaxHealth => 100f,
                PropertyQuery.Damage => 25f,
                PropertyQuery.Speed => speed,
                PropertyQuery.AttackSpeed => 1f,
                _ => 0f,
            }));
        }
        return PropertyAssets.Create("", false, rows.ToArray());
    }

    /// <summary>One engine template of every kind, in <see cref="EngineKind"/> order.</summary>
    public static TrainEngine[] Engines() => Enum.GetValues<EngineKind>().Select(kind => Engine(kind)).ToArray();

    public static TrainEngine Engine(EngineKind kind, float speed = EngineSpeed)
        => Engine(kind.ToString() + "Engine", KindColor(kind), Wagon(kind), EngineProperties(speed));

    /// <summary>An engine pulling wagons of <paramref name="wagon"/>; tests give their own parts.</summary>
    public static TrainEngine Engine(string name, Color color, Wagon wagon, CharacterPropertiesSO properties)
    {
        // The roof, chimney and plough share the wheels' dark paint, so they go into the wheels' mesh.
        var root = Car(name, out var body,
            (MeshFactory.Box(new Vector3(CarWidth + 0.2f, 0.12f, 1.1f)), new Vector3(0f, BedHeight + 1.45f, -0.75f)),
            (MeshFactory.Cylinder(0.2f, 0.6f), new Vector3(0f, BedHeight + 1.15f, 0.85f)),
            (MeshFactory.Box(new Vector3(CarWidth, 0.5f, 0.25f)), new Vector3(0f, 0.35f, CarLength / 2f + 0.1f)));
        var paint = ModelParts.MaterialOf(color);
        ModelParts.Part("Boiler and Cab", body, Vector3.Zero, ModelParts.Merge("Engine Boiler and Cab",
            (MeshFactory.Box(new Vector3(CarWidth * 0.8f, 0.9f, CarLength * 0.6f)), new Vector3(0f, BedHeight + 0.45f, 0.35f)),
            (MeshFactory.Box(new Vector3(CarWidth, 1.4f, 0.9f)), new Vector3(0f, BedHeight + 0.7f, -0.75f))), paint);

        var engine = root.AddComponent<TrainEngine>();
        engine.Set("wagonSpacing", WagonSpacing)
            .Set("wagonPrefab", wagon)
            .Set("ragdollData", EnemyTemplates.Ragdoll())
            .Set("CharacterPropertiesSO", properties)
            .Set("upgradeVisualEffect", UpgradeBurst(root.Transform, color));
        return engine;
    }

    public static Wagon Wagon(EngineKind kind) => Wagon(kind.ToString() + "Wagon", KindColor(kind), WagonGunHolder(kind));

    /// <summary>A flat wagon with <paramref name="gunHolder"/> standing on its bed.</summary>
    public static Wagon Wagon(string name, Color color, StationaryGunHolderCharacter gunHolder)
    {
        var root = Car(name, out var body);
        var trim = ModelParts.MaterialOf(Color.Lerp(color, Color.White, 0.35f));
        var rail = new Vector3(0.12f, 0.3f, CarLength);
        ModelParts.Part("Rails", body, Vector3.Zero, ModelParts.Merge("Wagon Rails",
            (MeshFactory.Box(rail), new Vector3(-CarWidth / 2f + 0.06f, BedHeight + 0.15f, 0f)),
            (MeshFactory.Box(rail), new Vector3(CarWidth / 2f - 0.06f, BedHeight + 0.15f, 0f))), trim);
        ModelParts.Part("Stripe", body, new Vector3(0f, BedHeight - 0.2f, 0f), MeshFactory.Box(new Vector3(CarWidth + 0.04f, 0.12f, CarLength + 0.04f)), ModelParts.MaterialOf(color));

        var wagon = root.AddComponent<Wagon>();
        wagon.Set("knockbackData", EnemyTemplates.Knockback()).Set("upgradeVisualEffect", UpgradeBurst(root.Transform, color));
        if (gunHolder != null)
        {
            gunHolder.Transform.SetParent(root.Transform, false);
            gunHolder.Transform.LocalPosition = new Vector3(0f, BedHeight, -0.2f);
            gunHolder.Transform.LocalScale = new Vector3(HolderScale);
            wagon.Set("gunHolder", gunHolder);
        }
        return wagon;
    }

    /// <summary>
    /// The parts every car shares: the follower, a kinematic trigger body, the bed and the wheels, in one
    /// mesh with <paramref name="darkParts"/> (the car's other parts in the wheels' paint).
    /// </summary>
    private static GameObject Car(string name, out Transform body, params (Mesh Mesh, Vector3 Offset)[] darkParts)
    {
        var root = GameObject.CreateTemplate(name);
        root.AddComponent<SplineFollower>();
        var rigidbody = root.AddComponent<Rigidbody>();
        rigidbody.IsKinematic = true;
        rigidbody.UseGravity = false;
        var trigger = root.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        // Clear of the ground, so a car only ever touches what stands on it.
        trigger.Size = new Vector3(CarWidth + 0.3f, 1.5f, CarLength + 0.2f);
        trigger.Center = new Vector3(0f, 0.9f, 0f);

        body = new GameObject("Body", root.Transform).Transform;
        var dark = ModelParts.MaterialOf(new Color(0.18f, 0.18f, 0.2f));
        var bed = ModelParts.MaterialOf(new Color(0.35f, 0.3f, 0.27f));
        ModelParts.Part("Bed", body, new Vector3(0f, (BedHeight + 0.3f) / 2f, 0f), MeshFactory.Box(new Vector3(CarWidth, BedHeight - 0.3f, CarLength)), bed);
        var wheels = new List<(Mesh, Vector3)>();
        for (int i = 0; i < 4; i++)
        {
            float x = (i % 2 == 0 ? -1f : 1f) * (CarWidth / 2f - 0.1f), z = (i < 2 ? -1f : 1f) * (CarLength / 2f - 0.45f);
            wheels.Add((MeshFactory.Box(new Vector3(0.2f, 0.5f, 0.5f)), new Vector3(x, 0.25f, z)));
        }
        wheels.AddRange(darkParts);
        ModelParts.Part("Wheels", body, Vector3.Zero, ModelParts.Merge(name + " Wheels", wheels.ToArray()), dark);
        return root;
    }

    private static ParticleSystem UpgradeBurst(Transform parent, Color color)
    {
        var go = new GameObject("UpgradeVfx", parent);
        go.Transform.LocalPosition = new Vector3(0f, 1.2f, 0f);
        var particles = go.AddComponent<ParticleSystem>();
        particles.Main.PlayOnAwake = false;
        particles.Main.Looping = false;
        particles.Main.Duration = 0.6f;
        particles.Main.StartLifetime = new FloatRange(0.4f, 0.7f);
        particles.Main.StartSpeed = new FloatRange(2f, 4f);
        particles.Main.StartSize = new FloatRange(0.12f, 0.25f);
        particles.Main.StartColor = Color.Lerp(color, Color.White, 0.5f);
        particles.Main.GravityModifier = -0.3f;
        particles.Main.SimulationSpace = ParticleSimulationSpace.World;
        particles.Emission.RateOverTime = 0f;
        particles.Emission.Bursts.Add(new ParticleBurst(0f, 24));
        particles.Shape.Type = ParticleShapeType.Sphere;
        particles.Shape.Radius = 0.6f;
        particles.ColorOverLifetime.Enabled = true;
        return particles;
    }
}
