namespace Engine;

/// <summary>Holds the mesh that the <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    [Serialized] private Mesh _sharedMesh;
    private bool _ownsMesh;

    /// <summary>The mesh, possibly shared with other filters (and the template this object was copied from).</summary>
    public Mesh SharedMesh
    {
        get => _sharedMesh == null ? null : _sharedMesh;
        set
        {
            _sharedMesh = value;
            _ownsMesh = false;
        }
    }

    /// <summary>This filter's own mesh: a copy of the shared one on first access, so editing it bends no other object.</summary>
    public Mesh Mesh
    {
        get
        {
            if (_sharedMesh == null) return null;
            if (!_ownsMesh)
            {
                _sharedMesh = new Mesh(_sharedMesh) { Name = _sharedMesh.Name + " (Instance)" };
                _ownsMesh = true;
            }
            return _sharedMesh;
        }
        set
        {
            _sharedMesh = value;
            _ownsMesh = value != null;
        }
    }
}
