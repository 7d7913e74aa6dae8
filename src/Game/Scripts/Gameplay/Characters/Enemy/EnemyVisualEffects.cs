using System.Runtime.CompilerServices;
using Database;
using Engine;
using Engine.Injection;
using UI;

namespace Characters.Enemy;

// An enemy's hits and death: burning and shocked enemies show their effect instead of the ordinary hit,
// and a dead enemy dissolves away.
public class EnemyVisualEffects : CharacterVisualEffects
{
    private const float DamageEffectShowTime = 2.0f;
    private const float DissolveDelay = 1.0f;
    private const float DissolveDuration = 0.5f;
    private const string BaseMapProperty = "_BaseMap";
    private const string BaseColorProperty = "_BaseColor";

    private readonly RendererDissolve[] _dissolves;
    private readonly Dictionary<DamageTypes, GameObject> _damageAndGameObjects;
    private GameDatabase _gameDatabase;
    private GameObject _activeVfx;

    public EnemyVisualEffects(UIPercentageFiller healthBar, ParticleSystem onDeathVfx, Character character,
        CharacterAnimationController animationController, ParticleSystem hitVfx, FeedbackPlayer feedback,
        List<Renderer> renderers, ParticleSystem spawnVfx, Dictionary<DamageTypes, GameObject> damageAndGameObjects)
        : base(healthBar, onDeathVfx, character, animationController, hitVfx, feedback, spawnVfx)
    {
        _dissolves = new RendererDissolve[renderers.Count];
        for (int i = 0; i < _dissolves.Length; i++) _dissolves[i] = new RendererDissolve(renderers[i]);
        _damageAndGameObjects = damageAndGameObjects;
    }

    [Inject]
    private void Inject(GameDatabase gameDatabase)
    {
        _gameDatabase = gameDatabase;
    }

    public override void OnCharacterTookDamage(float newHealth, float maxHealth, DamageTypes damageType)
    {
        switch (damageType)
        {
            case DamageTypes.Electric:
                SpawnVfx(_damageAndGameObjects[DamageTypes.Electric]).Forget();
                break;
            case DamageTypes.Fire:
                SpawnVfx(_damageAndGameObjects[DamageTypes.Fire]).Forget();
                break;
            case DamageTypes.Normal:
                base.OnCharacterTookDamage(newHealth, maxHealth, damageType);
                break;
        }
    }

    public override Task OnCharacterDied()
    {
        base.OnCharacterDied().Forget();
        var dissolveMaterial = _gameDatabase.DissolveMaterial;
        foreach (var dissolve in _dissolves)
        {
            var renderer = dissolve.Renderer;
            var own = renderer.Material;
            var texture = own.GetTexture(BaseMapProperty);
            var color = own.GetColor(BaseColorProperty);
            var dissolving = new Material(dissolveMaterial);
            dissolving.SetTexture(BaseMapProperty, texture);
            dissolving.SetColor(BaseColorProperty, color);
            renderer.Material = dissolving;
            DoDissolveAfterWaiting(dissolve).Forget();
        }
        return Task.CompletedTask;
    }

    /// <summary>An enemy shows one hit effect at a time: its wait is made with the enemy.</summary>
    public static new void ReserveWaits() => GameTasks.Reserve(typeof(EnemyVisualEffects), nameof(SpawnVfx));

    public static new void ReleaseWaits() => GameTasks.Release(typeof(EnemyVisualEffects), nameof(SpawnVfx));

    // A hit of the kind already showing neither restarts nor lengthens it.
    [AsyncMethodBuilder(typeof(GameTaskMethodBuilder))]
    private async ValueTask SpawnVfx(GameObject vfxObj)
    {
        if (ReferenceEquals(vfxObj, _activeVfx)) return;
        if (_activeVfx != null) _activeVfx.SetActive(false);
        _activeVfx = vfxObj;
        vfxObj.SetActive(true);

        await GameTasks.Delay(DamageEffectShowTime);

        // The dead state destroys the enemy inside a display period; its effect objects go with it and
        // there is nothing left to hide.
        if (_activeVfx == null) return;
        _activeVfx.SetActive(false);
        _activeVfx = null;
    }

    private static async Task DoDissolveAfterWaiting(RendererDissolve dissolve)
    {
        await GameTasks.Delay(DissolveDelay);
        // Gone with its enemy already: nothing left to dissolve.
        if (dissolve.Renderer == null) return;
        dissolve.Start(DissolveDuration);
    }
}
