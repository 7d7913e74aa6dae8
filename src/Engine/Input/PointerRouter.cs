namespace Engine;

/// <summary>
/// After the input is sampled: the UI gets the pointer first; a left press that no UI element takes
/// goes to the scene, as a mouse-down on the components of the nearest collider under the pointer
/// along a ray from the main camera (triggers included, so a trigger can be a button).
/// </summary>
internal sealed class PointerRouter
{
    private readonly World _world;

    public PointerRouter(World world) => _world = world;

    public void Route()
    {
        var input = _world.Input;
        bool overUi = _world.UiIfMade?.HandlePointer(input) ?? false;
        if (overUi || !input.GetMouseButtonDown(MouseButton.Left)) return;
        var camera = _world.Rendering.MainCamera;
        if (camera == null) return;
        camera.ScreenPointToRay(input.MousePosition, out var origin, out var direction);
        if (!Physics.Raycast(origin, direction, out var hit, camera.FarClip)) return;
        _world.RaiseMouseDown(hit.Collider.GameObject);
    }
}
