namespace Engine;

/// <summary>
/// Where a behaviour is in its callbacks. Start runs once in a behaviour's life, so switching off
/// remembers whether it has started: <see cref="Suspended"/> comes back as <see cref="Running"/>,
/// <see cref="Disabled"/> comes back waiting for its start. Destroyed is the object's own flag.
/// </summary>
internal enum LifecycleState
{
    /// <summary>Its creation callback has not run: its object is inactive, or its scene is still being built.</summary>
    Uncreated,
    /// <summary>Created and switched off (or on an inactive object) before it ever started.</summary>
    Disabled,
    /// <summary>Enabled; its start callback runs at the next start phase, before its first per-frame callback.</summary>
    StartPending,
    /// <summary>Enabled and started: it gets per-frame and after-frame callbacks.</summary>
    Running,
    /// <summary>Started once, switched off since.</summary>
    Suspended,
}
