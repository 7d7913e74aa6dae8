/*
 * Turns a character's movement, attack, hit and death into animator parameters. Walking, running
 * and attacking are bools that hold until another call changes them, while a hit and a death are
 * triggers fired once per call.
 */
using Engine;

namespace Characters;

/// <summary>Drives the model's animator through the parameters every character model shares.</summary>
public class CharacterAnimationController
{
    private readonly Animator _animator;

    /// <summary>
    /// Hashed once for the class and shared by its instances; each string must match a parameter
    /// name in the animator.
    /// </summary>
    private static readonly int RunHash = Animator.StringToHash("Run");
    private static readonly int WalkHash = Animator.StringToHash("Walk");
    private static readonly int AttackHash = Animator.StringToHash("Attack");
    private static readonly int JumpHash = Animator.StringToHash("Jump");
    private static readonly int HitHash = Animator.StringToHash("Hit");
    private static readonly int DeadHash = Animator.StringToHash("Dead");

    public CharacterAnimationController(Animator animator)
    {
        _animator = animator;
    }

    public void Walk()
    {
        // Walk and Run swap only their own two flags, so an Attack flag stays set until Idle
        // clears it.
        _animator.SetBool(WalkHash, true);
        _animator.SetBool(RunHash, false);
    }

    public void Run()
    {
        _animator.SetBool(WalkHash, false);
        _animator.SetBool(RunHash, true);
    }

    public void Idle()
    {
        _animator.SetBool(AttackHash, false);
        _animator.SetBool(RunHash, false);
        _animator.SetBool(JumpHash, false);
        _animator.SetBool(WalkHash, false);
    }

    public void Attack()
    {
        _animator.SetBool(AttackHash, true);
        _animator.SetBool(RunHash, false);
    }

    public void Dead() => _animator.SetTrigger(DeadHash);

    public void GetHit() => _animator.SetTrigger(HitHash);

    public void Spawn() => Idle();

    public void DisableAnimator() => _animator.Enabled = false;

    public void EnableAnimator() => _animator.Enabled = true;
}
