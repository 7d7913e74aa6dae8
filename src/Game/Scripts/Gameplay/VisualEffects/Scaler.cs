using System.Numerics;
using Engine;

namespace VisualEffects;

[Serializable]
public struct IslandObj
{
    public GameObject obj;
    public Transform endPos;
}

/// <summary>
/// Reveals a scene in stages: island pieces drop in with a bounce one after another, the remaining objects grow in,
/// then the decorations fade in and the transform groups pop up one group at a time.
/// </summary>
public class Scaler : GameBehaviour
{
    private static readonly Vector3 DropStartScale = new(0.15f, 0.15f, 0.15f);
    private static readonly Color Transparent = new(1f, 1f, 1f, 0f);
    private static readonly Color Opaque = new(1f, 1f, 1f, 1f);

    // Authored in the scenes but not used by the reveal as it stands.
#pragma warning disable CS0169
    [Serialized] private Transform islandDropStartPos;
    [Serialized] private Ease openingEase;
#pragma warning restore CS0169
    [Serialized] private List<IslandObj> islandObjects = new();
    [Serialized] private List<GameObject> objectsToOpenDirectly = new();
    [Serialized] private List<TransformHolder> transforms = new();
    [Serialized] private List<SpriteRenderer> flowersAndStones = new();

    protected override void OnCreate()
    {
        foreach (var island in islandObjects) island.obj.SetActive(false);
        foreach (var sprite in flowersAndStones) sprite.Color = Transparent;
    }

    protected override void OnStart()
    {
        foreach (var obj in objectsToOpenDirectly) obj.SetActive(false);
        foreach (var holder in transforms)
        {
            holder.InitialScales = new List<Vector3>();
            foreach (var t in holder.Transforms)
            {
                holder.InitialScales.Add(t.LocalScale);
                t.LocalScale = Vector3.Zero;
            }
        }
    }

    public async Task SpawnIslandObjects()
    {
        foreach (var island in islandObjects) island.obj.SetActive(false);

        foreach (var island in islandObjects)
        {
            island.obj.SetActive(true);
            var t = island.obj.Transform;
            var endScale = t.LocalScale;
            t.LocalScale = DropStartScale;
            Tween.Scale(t, endScale, 0.75f).SetEase(Ease.OutBounce);
            await GameTasks.Delay(0.1f);
        }

        await GameTasks.Delay(islandObjects.Count * 0.05f);

        foreach (var obj in objectsToOpenDirectly)
        {
            obj.SetActive(true);
            var t = obj.Transform;
            var endScale = t.LocalScale;
            t.LocalScale = Vector3.Zero;
            Tween.Scale(t, endScale, 0.5f).SetEase(Ease.Linear);
        }

        await GameTasks.Delay(0.1f);
        await ScaleUp();
    }

    public async Task ScaleUp()
    {
        foreach (var sprite in flowersAndStones)
        {
            var target = sprite;
            // Targeting the sprite lets the fade stop quietly if the decoration is destroyed mid-way.
            Tween.Color(target.Color, Opaque, 1f, c => target.Color = c).SetTarget(target);
        }

        foreach (var holder in transforms)
        {
            for (int i = 0; i < holder.Transforms.Count; i++)
                Tween.Scale(holder.Transforms[i], holder.InitialScales[i], 0.5f).SetEase(Ease.OutBack);
            await GameTasks.Delay(holder.WaitForSeconds);
        }
    }

    public void ActivateObjects()
    {
        foreach (var obj in objectsToOpenDirectly) obj.SetActive(true);
    }

    public void Reset()
    {
        foreach (var island in islandObjects) island.obj.SetActive(false);
    }
}
