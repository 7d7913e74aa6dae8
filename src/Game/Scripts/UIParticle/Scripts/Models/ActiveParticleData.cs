using Engine;

namespace QuellonTamplate.UIParticle;

// An effect shared by every element of its type that shows at the same time; the last one out releases it.
public class ActiveParticleData : ActiveParticleBase
{
    private readonly List<string> _activeVisualElements = new();

    public int UsageCount => _activeVisualElements.Count;

    public void AddUsage(string visualElementName)
    {
        if (!_activeVisualElements.Contains(visualElementName)) _activeVisualElements.Add(visualElementName);
    }

    public void RemoveUsage(string visualElementName)
    {
        foreach (var id in _activeVisualElements) Log.Warning("ID " + id);
        _activeVisualElements.Remove(visualElementName);
        Log.Warning(string.Format("Remain Count {0} ", _activeVisualElements.Count));
        if (_activeVisualElements.Count == 0) BackToPoolAll?.Invoke(this);
    }
}
