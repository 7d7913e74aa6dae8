namespace Engine;

/// <summary>
/// A trigger contact going on between two colliders, linked into a list on each of them, so a trigger
/// finds the contacts it already has among its neighbours by walking its own few, not by a look-up by
/// pair. Kept in a pool once it ends: lasting contacts and new ones cost no allocation.
/// </summary>
internal sealed class TriggerContact
{
    /// <summary>The collider that joined the world first, and the other.</summary>
    public Collider A, B;
    // The neighbours in A's list and in B's.
    private TriggerContact _previousOfA, _nextOfA, _previousOfB, _nextOfB;
    public long SeenStep, EnteredStep;

    public Collider Other(Collider c) => ReferenceEquals(c, A) ? B : A;

    /// <summary>The contact after this one in <paramref name="c"/>'s list.</summary>
    public TriggerContact Next(Collider c) => ReferenceEquals(c, A) ? _nextOfA : _nextOfB;

    /// <summary>Puts the contact at the head of both colliders' lists.</summary>
    public void Link()
    {
        _previousOfA = _previousOfB = null;
        _nextOfA = A.firstContact;
        _nextOfB = B.firstContact;
        _nextOfA?.SetPrevious(A, this);
        _nextOfB?.SetPrevious(B, this);
        A.firstContact = this;
        B.firstContact = this;
    }

    /// <summary>Takes the contact off both colliders' lists.</summary>
    public void Unlink()
    {
        Unlink(A, _previousOfA, _nextOfA);
        Unlink(B, _previousOfB, _nextOfB);
        _previousOfA = _nextOfA = _previousOfB = _nextOfB = null;
    }

    private static void Unlink(Collider c, TriggerContact previous, TriggerContact next)
    {
        if (previous == null) c.firstContact = next;
        else previous.SetNext(c, next);
        next?.SetPrevious(c, previous);
    }

    private void SetPrevious(Collider c, TriggerContact p)
    {
        if (ReferenceEquals(c, A)) _previousOfA = p;
        else _previousOfB = p;
    }

    private void SetNext(Collider c, TriggerContact n)
    {
        if (ReferenceEquals(c, A)) _nextOfA = n;
        else _nextOfB = n;
    }
}
