using System.Numerics;
using AI.Base;
using AI.Base.Interfaces;
using AI.EnemyStates;
using Characters.BaseSystem;
using Engine;
using Engine.Injection;
using EventBusses;
using PropertySystem;

namespace Characters.Enemy;

// An enemy that walks towards the main base, attacks it, and is crushed or knocked back by the trains.
// Every enemy shares one state graph; the kinds differ only in how they attack.
public abstract class EnemyBehaviour : Character
{
    // How close to the base an enemy must stand before it starts attacking, and from how far a blow lands.
    public const float ReachDistance = 2.0f;
    // How long a wagon's push keeps an enemy off its feet.
    private const float KnockbackLength = 0.85f;

    [Serialized] private GameObject fireVfxObj;
    [Serialized] private GameObject electricVfxObj;

    protected Collider Collider;
    protected EnemyMovementController EnemyMovementController;
    protected IEventBus EventBus;
    private Rigidbody _rigidbody;
    protected StateMachine StateMachine;
    protected IState AttackingState;
    private NavMeshAgent _navmeshAgent;
    protected IState WalkingToEnemy;
    protected MainBase MainBase;
    private EnemyRigidbodyEffectsController _rigidbodyEffectsController;
    private AttackAnimationCaller _attackAnimationCaller;
    private readonly Dictionary<DamageTypes, GameObject> _damageAndGameObjects = new();
    public bool IsCrushed { get; private set; }
    public bool IsKnockbacked { get; private set; }
    private List<Renderer> _renderers;
    // Set once the crushed state has taken the enemy: from then on its death belongs to the crush.
    private bool _crushTaken;
    // Kept here rather than captured by the transitions' conditions, so every condition is bound to the
    // enemy itself: a crowd's ticks then reach the enemy without first going through a closure object.
    private Knockbacked _knockbacked;

    [Inject]
    private void Inject(IEventBus eventBus, MainBase mainBase)
    {
        EventBus = eventBus;
        MainBase = mainBase;
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        _damageAndGameObjects.Add(DamageTypes.Fire, fireVfxObj);
        _damageAndGameObjects.Add(DamageTypes.Electric, electricVfxObj);
        CharacterVisualEffects = new EnemyVisualEffects(healthBar, onDeathVfx, this, AnimationController, hitVfx, Feedback, _renderers, spawnVfx, _damageAndGameObjects);
        EnemyVisualEffects.ReserveWaits();
    }

    protected override void OnStart()
    {
        base.OnStart();
        Collider.Enabled = true;
        var speed = CharacterPropertyManager.GetProperty(PropertyQuery.Speed);
        EnemyMovementController = new EnemyMovementController(Collider, _rigidbody, AnimationController, this, model, speed, _navmeshAgent);
        _rigidbodyEffectsController = new EnemyRigidbodyEffectsController(model, _rigidbody, this);
        _rigidbodyEffectsController.Initialize();
        SetupStates();
        Resolver.Inject(_attackAnimationCaller);
        Resolver.Inject(_rigidbodyEffectsController);
        // A placeholder until the walking state points the agent at the base on the first tick.
        _navmeshAgent.Destination = Vector3.Zero;
    }

    protected override void GetComponents()
    {
        base.GetComponents();
        Collider = GetComponent<Collider>();
        _rigidbody = GetComponent<Rigidbody>();
        _navmeshAgent = GetComponent<NavMeshAgent>();
        _attackAnimationCaller = GetComponentInChildren<AttackAnimationCaller>();
        _renderers = new List<Renderer>(model.GetComponentsInChildren<Renderer>());
    }

    protected abstract BaseAttacking CreateAttackingState();

    // A hook for enemies with extra behaviour (waiting, searching); the built-in kinds add nothing.
    protected virtual void AddCustomStatesAndTransitions(StateMachine sm)
    {
    }

    // Nothing clears the mark: a crushed enemy is on its way out.
    public void SetCrushed() => IsCrushed = true;

    public void SetKnockbacked(bool isKnockbacked) => IsKnockbacked = isKnockbacked;

    private void SetupStates()
    {
        StateMachine = new StateMachine();
        WalkingToEnemy = new WalkingTowardsEnemy(MainBase, CharacterDataHolder, EnemyMovementController, model.Transform, AIText);
        AttackingState = CreateAttackingState();
        var dead = new Dead(AnimationController, Collider, AIText, EnemyMovementController);
        var crushed = new Crushed(Collider, AIText, EnemyMovementController, CharacterCombatManager, AnimationController);
        _knockbacked = new Knockbacked(AIText, EnemyMovementController, _rigidbody, this, AnimationController, CharacterCombatManager, Collider);
        var knockbacked = _knockbacked;

        StateMachine.AddTransition(WalkingToEnemy, AttackingState, ReachedEnemy);
        StateMachine.AddTransition(WalkingToEnemy, knockbacked, ShouldKnockback);
        // A wagon pushes an attacker off the base as well; left attacking, it would glide away and hit from afar.
        StateMachine.AddTransition(AttackingState, knockbacked, ShouldKnockback);
        StateMachine.AddTransition(knockbacked, WalkingToEnemy, KnockbackComplete);
        StateMachine.AddAnyTransition(dead, IsDead);
        StateMachine.AddAnyTransition(crushed, IsCrushedCondition);

        AddCustomStatesAndTransitions(StateMachine);
        StateMachine.SetState(WalkingToEnemy);

        bool ReachedEnemy() => Vector3.Distance(Transform.Position, MainBase.Transform.Position) <= ReachDistance && !IsCharacterDead;
        bool ShouldKnockback() => IsKnockbacked && !IsCrushed && !IsCharacterDead;
        bool KnockbackComplete() => _knockbacked.KnockbackTimer >= KnockbackLength && !IsCrushed && !IsCharacterDead;
        // An enemy shot dead and then run over before its next tick is dead, not crushed: the crush could no
        // longer take it, and without this it would stay on its feet for good.
        bool IsDead() => IsCharacterDead && !_crushTaken;
        bool IsCrushedCondition()
        {
            if (!IsCrushed || IsKnockbacked || IsCharacterDead) return false;
            _crushTaken = true;
            return true;
        }
    }

    protected override void OnUpdate()
    {
        StateMachine.Tick();
    }

    // How much of the enemy's own object a tick reads: its fields and the character's, before a kind's own.
    private const int TickReadBytes = 400;
    // The machine, its lists, their transitions and the states are made one after another when the enemy
    // starts, so they lie together just after the machine on the heap (a compacting collection keeps them
    // in order): this much from the machine holds what a tick walks through.
    private const int MachineReadBytes = 1536;

    // A crowd's ticks each walk a chain of small objects, machine to lists to conditions to state, and each
    // link would wait on memory in turn: first the enemy itself is asked for, then, once it has arrived,
    // the block its machine and states lie in and the health row every condition reads.
    protected override void PrefetchUpdate(int stage)
    {
        if (stage == 0)
        {
            CacheHints.PrefetchObject(this, TickReadBytes);
            return;
        }
        CacheHints.PrefetchObject(StateMachine, MachineReadBytes);
        PrefetchHealthRow();
    }

    // A crushed enemy is put away, not destroyed, and a destroyed one is disabled first: either way it stops
    // taking part here, so its handlers go now, not at a destroy that may never come.
    protected override void OnDisabled()
    {
        base.OnDisabled();
        StateMachine?.ExitCurrentState();
        _rigidbodyEffectsController?.Dispose();
    }

    protected override void OnEnabled()
    {
        base.OnEnabled();
        if (StateMachine == null || StateMachine.HasState) return;
        Resolver.Inject(_rigidbodyEffectsController);
        StateMachine.SetState(WalkingToEnemy);
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        // The bus outlives every enemy of a run: without this, each enemy that ever lived would still be
        // asked about every crush and knock-back until the run ends.
        _rigidbodyEffectsController?.Dispose();
        if (CharacterVisualEffects != null) EnemyVisualEffects.ReleaseWaits();
    }
}
