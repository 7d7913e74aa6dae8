/*
 * Counts delivered units and passes the filled share to an animator parameter after each one.
 */
using Engine;

namespace AI.OrvikExample.Entities;

/// <summary>Where gatherers unload; its animator shows how full it is.</summary>
public class StockPile : GameBehaviour
{
    private static readonly int Pct = Animator.StringToHash("Pct");

    [Serialized] private int _maxHeld = 2000;
    private Animator _animator;
    private int _gathered;

    protected override void OnCreate()
    {
        _animator = GetComponent<Animator>();
    }

    protected override void OnEnabled()
    {
        _gathered = 0;
        Add();
    }

    public void Add()
    {
        _gathered++;
        // The cast avoids whole-number division: 500 of 2000 gives 0.25. Past 2000 the share stays
        // at 1 while the count still grows.
        _animator.SetFloat(Pct, Math.Clamp((float)_gathered / _maxHeld, 0f, 1f));
    }
}
