namespace Engine;

/// <summary>What a body's own calls asked of its sleep since the last physics step.</summary>
internal enum SleepRequest
{
    /// <summary>Nothing asked: the solver sleeps and wakes the body as contacts and rest decide.</summary>
    None,
    /// <summary><see cref="Rigidbody.Sleep"/>: at rest at once, from this step on.</summary>
    Sleep,
    /// <summary><see cref="Rigidbody.WakeUp"/>: moving again at the next step.</summary>
    Wake,
}
