using System.Numerics;
using Characters;
using Engine;
using WeaponSystem;
using WeaponSystem.AmmoSystem;
using WeaponSystem.RangedWeapons;

namespace Content;

/// <summary>
/// The gun holders' weapons: a turret on a post whose animator arms on "CanAttack", plays its firing
/// clip at the pace of "Speed" and raises the attack event at the recoil, and the ammunition they pool.
/// </summary>
public static class WeaponTemplates
{
    public const string CanAttackParameter = "CanAttack";
    public const string SpeedParameter = "Speed";
    /// <summary>Seconds into the firing clip at which the shot leaves.</summary>
    public const float ShotTime = 0.1f;
    public const float FireClipLength = 0.6f;
    /// <summary>Seconds into the firing clip at which the barrel is back at rest after its recoil.</summary>
    private const float RecoilRecoveredTime = 0.35f;

    private const string HousingName = "Housing";
    private const string BarrelName = "Barrel";
    /// <summary>The barrel below the turret's root, as the turret's clips name the part they move.</summary>
    private const string BarrelPath = HousingName + "/" + BarrelName;

    /// <summary>Where the barrel stands on its housing: where the template puts it, and where every clip keys it between shots.</summary>
    private static readonly Vector3 BarrelRestPosition = new(0f, 0.02f, 0.2f);
    /// <summary>Where the recoil throws the barrel back to, at the shot.</summary>
    private static readonly Vector3 BarrelRecoilPosition = new(0f, 0.02f, 0.02f);
    /// <summary>Along the barrel from its base, just past its far end: where shots leave, single or side by side.</summary>
    private const float MuzzleDistance = 0.95f;
    /// <summary>How far the burst of an area shot reaches: a rocket bursts like a shell.</summary>
    private const float BlastRadius = 2.5f;

    private static readonly Lazy<AnimatorController> TurretController = new(BuildTurretController);
    private static readonly Lazy<Mesh> PostMesh = new(() => MeshFactory.Cylinder(0.28f, 0.5f, 6));
    private static readonly Lazy<Mesh> HousingMesh = new(() => MeshFactory.Box(new Vector3(0.5f, 0.35f, 0.6f)));
    private static readonly Lazy<Mesh> BarrelMesh = new(() => ModelParts.Offset(MeshFactory.Box(new Vector3(0.14f, 0.14f, 0.9f)), new Vector3(0f, 0f, 0.45f)));
    private static readonly Lazy<Mesh> BulletMesh = new(() => MeshFactory.Sphere(0.12f, 6));
    private static readonly Lazy<Mesh> ShellMesh = new(() => MeshFactory.Sphere(0.22f, 8));
    private static readonly Lazy<Mesh> RocketMesh = new(() => MeshFactory.Box(new Vector3(0.14f, 0.14f, 0.5f)));

    public static AnimatorController Controller => TurretController.Value;

    /// <summary>A plain gun firing homing bullets.</summary>
    public static RangedWeapon PlainGun(float attackInterval = 0.5f, float bulletSpeed = 18f, Color? color = null)
    {
        var ammo = HomingBullet(bulletSpeed);
        var data = WeaponData<RangedWeaponSO>("Gun", attackInterval, ammo);
        var weapon = Turret<RangedWeapon>("Gun", data, color ?? new Color(0.3f, 0.32f, 0.36f), out _);
        return weapon;
    }

    /// <summary>A ranged weapon asset, as the asset files would hold it.</summary>
    public static T WeaponData<T>(string name, float attackInterval, AmmoBase ammo) where T : RangedWeaponSO, new()
    {
        var data = DataAsset.Create<T>(name + "Data");
        data.Set("ObjectName", name).Set("AttackInterval", attackInterval).Set("ProjectilePrefab", ammo);
        return data;
    }

    /// <summary>The turret body shared by every kind of ranged weapon; <paramref name="muzzle"/> is where shots start.</summary>
    public static T Turret<T>(string name, RangedWeaponSO data, Color color, out Transform muzzle) where T : RangedWeapon, new()
    {
        var root = GameObject.CreateTemplate(name);
        var post = ModelParts.Part("Post", root.Transform, new Vector3(0f, 0.25f, 0f), PostMesh.Value, ModelParts.MaterialOf(color * 0.8f));
        var housing = ModelParts.Part(HousingName, root.Transform, new Vector3(0f, 0.65f, 0f), HousingMesh.Value, ModelParts.MaterialOf(color));
        var barrel = ModelParts.Part(BarrelName, housing.Transform, BarrelRestPosition, BarrelMesh.Value, ModelParts.MaterialOf(color * 0.6f));
        _ = post;
        muzzle = new GameObject("Muzzle", barrel.Transform).Transform;
        muzzle.LocalPosition = new Vector3(0f, 0f, MuzzleDistance);

        var animator = root.AddComponent<Animator>();
        animator.Controller = Controller;
        root.AddComponent<AttackAnimationCaller>();
        var weapon = root.AddComponent<T>();
        weapon.Set("ObjectUIIdentifierSo", data)
            .Set("projectileCreationPoint", muzzle)
            .Set("Animator", animator);
        return weapon;
    }

    /// <summary>A homing bullet that rides to its target.</summary>
    public static DirectAmmo HomingBullet(float speed)
    {
        var root = GameObject.CreateTemplate("Bullet");
        ModelParts.Part("Shell", root.Transform, Vector3.Zero, BulletMesh.Value, ModelParts.MaterialOf(new Color(1f, 0.85f, 0.25f)));
        var ammo = root.AddComponent<DirectAmmo>();
        ammo.Set("ObjectUIIdentifierSo", AmmoData("BulletData", "Bullet", speed));
        return ammo;
    }

    /// <summary>A projectile asset, as the asset files would hold it.</summary>
    private static AmmoProjectileSO AmmoData(string assetName, string objectName, float speed)
    {
        var data = DataAsset.Create<AmmoProjectileSO>(assetName);
        data.Set("ObjectName", objectName).Set("Speed", speed);
        return data;
    }

    /// <summary>A rocket launcher with three launch points side by side.</summary>
    public static RocketLauncher RocketLauncherWeapon(float attackInterval = 1.5f)
    {
        var data = WeaponData<RangedWeaponSO>("RocketLauncher", attackInterval, Rocket());
        var launcher = Turret<RocketLauncher>("RocketLauncher", data, new Color(0.35f, 0.4f, 0.3f), out var muzzle);
        var points = new Transform[3];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = new GameObject("LaunchPoint" + i, muzzle.Parent).Transform;
            points[i].LocalPosition = new Vector3((i - 1) * 0.18f, 0.12f, MuzzleDistance);
            points[i].LocalRotation = MathUtil.Euler(-25f, 0f, 0f);
        }
        launcher.Set("projectileCreationPoints", points);
        return launcher;
    }

    /// <summary>A mortar-like weapon lobbing area shells.</summary>
    public static AOEWeapon AreaWeapon(float attackInterval = 1.2f)
    {
        var data = WeaponData<RangedWeaponSO>("Mortar", attackInterval, AreaShell());
        return Turret<AOEWeapon>("Mortar", data, new Color(0.42f, 0.34f, 0.28f), out _);
    }

    /// <summary>A straight bullet driven by its rigid body's velocity, hitting the first enemy it touches.</summary>
    public static AmmoProjectile StraightBullet(float speed)
    {
        var root = GameObject.CreateTemplate("StraightBullet");
        ModelParts.Part("Shell", root.Transform, Vector3.Zero, BulletMesh.Value, ModelParts.MaterialOf(new Color(1f, 0.95f, 0.6f)));
        root.AddComponent<SphereCollider>().Set("IsTrigger", true).Radius = 0.15f;
        root.AddComponent<Rigidbody>().UseGravity = false;
        var data = AmmoData("StraightBulletData", "Bullet", speed);
        var ammo = root.AddComponent<AmmoProjectile>();
        ammo.Set("ObjectUIIdentifierSo", data);
        return ammo;
    }

    /// <summary>An area shell: moved by a tween, it bursts where its target stood.</summary>
    public static AmmoAOEProjectile AreaShell()
    {
        var root = GameObject.CreateTemplate("Shell");
        ModelParts.Part("Body", root.Transform, Vector3.Zero, ShellMesh.Value, ModelParts.MaterialOf(new Color(0.25f, 0.25f, 0.25f)));
        root.AddComponent<Rigidbody>().IsKinematic = true;
        var ammo = root.AddComponent<AmmoAOEProjectile>();
        ammo.Set("vfx", Explosion(root.Transform, BlastRadius));
        return ammo;
    }

    /// <summary>A rocket: a trigger on a velocity-driven body, bursting like a shell.</summary>
    public static RocketAmmo Rocket()
    {
        var root = GameObject.CreateTemplate("Rocket");
        var body = ModelParts.Part("Body", root.Transform, Vector3.Zero, RocketMesh.Value, ModelParts.MaterialOf(new Color(0.85f, 0.85f, 0.8f)));
        ModelParts.Part("Tip", body.Transform, new Vector3(0f, 0f, 0.25f), BulletMesh.Value, ModelParts.MaterialOf(new Color(0.85f, 0.2f, 0.15f)));
        var collider = root.AddComponent<CapsuleCollider>();
        collider.IsTrigger = true;
        collider.Radius = 0.12f;
        collider.Height = 0.6f;
        collider.Direction = 2;
        root.AddComponent<Rigidbody>().UseGravity = false;
        var ammo = root.AddComponent<RocketAmmo>();
        ammo.Set("vfx", Explosion(root.Transform, BlastRadius));
        return ammo;
    }

    /// <summary>The burst of an area shot: a ball of fire and smoke that stays where it went off.</summary>
    public static ParticleSystem Explosion(Transform parent, float radius)
    {
        var go = new GameObject("Explosion", parent);
        var particles = go.AddComponent<ParticleSystem>();
        particles.Main.PlayOnAwake = false;
        particles.Main.Looping = false;
        particles.Main.Duration = 0.6f;
        particles.Main.StartLifetime = new FloatRange(0.35f, 0.7f);
        particles.Main.StartSpeed = new FloatRange(radius, radius * 2.5f);
        particles.Main.StartSize = new FloatRange(0.25f, 0.6f);
        particles.Main.StartColor = new Color(1f, 0.55f, 0.15f);
        particles.Main.SimulationSpace = ParticleSimulationSpace.World;
        particles.Emission.RateOverTime = 0f;
        particles.Emission.Bursts.Add(new ParticleBurst(0f, 60));
        particles.Shape.Type = ParticleShapeType.Sphere;
        particles.Shape.Radius = 0.3f;
        particles.ColorOverLifetime.Enabled = true;
        particles.ColorOverLifetime.End = new Color(0.3f, 0.3f, 0.3f, 0f);
        return particles;
    }

        /// <summary>
        /// The electric arc: a turret whose chain of arc points rises from the muzzle in a bend and reaches,
        /// with its tip, to the air above the target; along it a trigger box that stretches with the tip and a
        /// bolt of bright particles laid over the points.
        /// </summary>
        public static ArcWeapon ElectricArc(float attackInterval = 0.5f)
        {
            // The weapon asset still names ammunition: the ranged weapon's arming fills a pool with it, which the arc never draws on.
            var data = WeaponData<RangedWeaponSO>("ElectricArc", attackInterval, HomingBullet(18f));
            var weapon = Turret<ArcWeapon>("ElectricArc", data, new Color(0.28f, 0.36f, 0.62f), out _);
            var root = weapon.Transform;

            // Where the arc leaves the barrel, and the bend it takes before running straight to its tip.
            var start = new Vector3(0f, 0.67f, 1.15f);
            var shape = new[] { start, start + new Vector3(0f, 0.6f, 1.2f), start + new Vector3(0f, 1.4f, 2.6f), start + new Vector3(0f, 2.0f, 4.2f), start + new Vector3(0f, 2.4f, 6f) };
            var points = new List<Transform>(shape.Length);
            for (int i = 0; i < shape.Length; i++)
            {
                var point = new GameObject("ArcPoint" + i, root).Transform;
                point.LocalPosition = shape[i];
                points.Add(point);
            }

            var zone = ArcZone(root, start, points);
            weapon.Set("arcZone", zone).Set("positions", points);
            return weapon;
        }

        /// <summary>The arc's zone: switched off until the first shot, its box running forward from the first arc point.</summary>
        private static AmmoElectricZone ArcZone(Transform weapon, Vector3 at, List<Transform> points)
        {
            var go = new GameObject("ElectricZone", weapon);
            go.Transform.LocalPosition = at;
            var box = go.AddComponent<BoxCollider>();
            box.IsTrigger = true;
            box.Enabled = false;
            // Tall enough to reach from the muzzle down to the ground beneath, where the enemies walk.
            box.Size = new Vector3(1.6f, 4.5f, 0f);
            box.Center = new Vector3(0f, -1.2f, 0f);
            go.AddComponent<Rigidbody>().IsKinematic = true;

            var bolt = go.AddComponent<ParticleSystem>();
            bolt.Main.PlayOnAwake = false;
            bolt.Main.Looping = true;
            bolt.Main.MaxParticles = 600;
            bolt.Main.StartColor = new Color(0.45f, 0.85f, 1f);
            bolt.Main.SimulationSpace = ParticleSimulationSpace.World;
            bolt.Emission.RateOverTime = 0f;
            go.AddComponent<ArcBolt>().Set("bolt", bolt).Set("points", points);

            var zone = go.AddComponent<AmmoElectricZone>();
            zone.Set("electricVfx", bolt).Set("<DetectionCollider>k__BackingField", box);
            go.SetActive(false);
            return zone;
        }

        /// <summary>
        /// The flamethrower: a turret with two nozzles side by side, each a flame zone whose particles spread a
        /// little outwards and downwards and burn the enemies they touch.
        /// </summary>
        public static FlamethrowerWeapon Flamethrower(float attackInterval = 0.5f)
        {
            var data = WeaponData<RangedWeaponSO>("Flamethrower", attackInterval, HomingBullet(18f));
            var weapon = Turret<FlamethrowerWeapon>("Flamethrower", data, new Color(0.55f, 0.3f, 0.2f), out _);
            var housing = weapon.Transform.Find("Housing");
            var outputs = new List<FlamethrowerOutput>
            {
                new(FlameZone(housing, new Vector3(-0.12f, 0.02f, 1.15f), -8f)),
                new(FlameZone(housing, new Vector3(0.12f, 0.02f, 1.15f), 8f)),
            };
            weapon.Set("flameOutputs", outputs);
            return weapon;
        }

        /// <summary>One nozzle's flame: a one-shot burst as long as a burn, so the flames die down between burns.</summary>
        private static AmmoFlamethrowerZone FlameZone(Transform parent, Vector3 at, float yaw)
        {
            var go = new GameObject("FlameZone", parent);
            go.Transform.LocalPosition = at;
            // Pitched down so that, from a holder on the ground or on a wagon's bed, the flames meet walking enemies.
            go.Transform.LocalRotation = MathUtil.Euler(14f, yaw, 0f);
            var flame = go.AddComponent<ParticleSystem>();
            flame.Main.PlayOnAwake = false;
            flame.Main.Looping = false;
            flame.Main.Duration = 3f;
            flame.Main.StartLifetime = new FloatRange(0.45f, 0.7f);
            flame.Main.StartSpeed = new FloatRange(6f, 9f);
            flame.Main.StartSize = new FloatRange(0.25f, 0.45f);
            flame.Main.StartColor = new Color(1f, 0.62f, 0.18f);
            flame.Main.GravityModifier = -0.2f; // flames rise as they go
            flame.Main.MaxParticles = 200;
            flame.Main.SimulationSpace = ParticleSimulationSpace.World;
            flame.Emission.RateOverTime = 90f;
            flame.Shape.Type = ParticleShapeType.Cone;
            flame.Shape.Angle = 12f;
            flame.Shape.Radius = 0.08f;
            flame.ColorOverLifetime.Enabled = true;
            flame.ColorOverLifetime.End = new Color(0.75f, 0.2f, 0.08f, 0f);
            flame.SizeOverLifetime.Enabled = true;
            flame.SizeOverLifetime.Start = 0.6f;
            flame.SizeOverLifetime.End = 1.8f;
            // Flames lick the characters they reach and pass over the rest of the arena.
            flame.Collision.Enabled = true;
            flame.Collision.CollidesWith = CombatPhysics.AiLayerMask;
            flame.Collision.Bounce = 0.1f;
            flame.Collision.LifetimeLoss = 0.25f;
            flame.Collision.SendCollisionMessages = true;

            var zone = go.AddComponent<AmmoFlamethrowerZone>();
            zone.Set("flameParticle", flame);
            go.SetActive(false);
            return zone;
        }

    /// <summary>A homing arrow whose head turns along its arc.</summary>
    public static ArrowAmmo Arrow(float speed)
    {
        var root = GameObject.CreateTemplate("Arrow");
        var head = ModelParts.Part("Head", root.Transform, Vector3.Zero, BarrelMesh.Value, ModelParts.MaterialOf(new Color(0.55f, 0.4f, 0.25f)));
        head.Transform.LocalScale = new Vector3(0.5f, 0.5f, 0.6f);
        var ammo = root.AddComponent<ArrowAmmo>();
        ammo.Set("ObjectUIIdentifierSo", AmmoData("ArrowData", "Arrow", speed)).Set("rotationTarget", head.Transform);
        return ammo;
    }

    private static AnimatorController BuildTurretController()
    {
        var controller = DataAsset.Create<AnimatorController>("Turret");
        controller.AddBool(CanAttackParameter);
        controller.AddParameter(SpeedParameter, AnimatorControllerParameterType.Float);

        var idle = controller.AddState("Idle", new AnimationClip("TurretIdle", 1f, loop: true)
            .AddPositionKey(BarrelPath, 0f, BarrelRestPosition)
            .AddPositionKey(BarrelPath, 1f, BarrelRestPosition));
        var fire = controller.AddState("Fire", new AnimationClip("TurretFire", FireClipLength, loop: true)
            .AddPositionKey(BarrelPath, 0f, BarrelRestPosition)
            .AddPositionKey(BarrelPath, ShotTime, BarrelRecoilPosition)
            .AddPositionKey(BarrelPath, RecoilRecoveredTime, BarrelRestPosition)
            .AddPositionKey(BarrelPath, FireClipLength, BarrelRestPosition)
            .AddEvent(ShotTime, HumanoidModel.AttackEvent));
        fire.SpeedParameter = SpeedParameter;
        controller.DefaultState = idle;
        idle.AddTransition(fire).AddCondition(AnimatorConditionMode.If, CanAttackParameter);
        fire.AddTransition(idle).AddCondition(AnimatorConditionMode.IfNot, CanAttackParameter);
        return controller;
    }
}
