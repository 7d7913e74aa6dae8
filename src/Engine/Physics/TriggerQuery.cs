namespace Engine;

/// <summary>Whether a query counts trigger colliders.</summary>
public enum TriggerQuery { Include, Ignore }
