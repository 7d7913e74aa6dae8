using Engine;
using Engine.UI;

namespace UI;

/// <summary>An on-screen pointer picture that follows the mouse; Z brings it in with a small pop, X puts it away.</summary>
public class Cursor : GameBehaviour
{
    [Serialized] private ScreenImage cursorImage;
    [Serialized] private float scaleDuration = 0.2f;

    private const float PopFromScale = 0.8f;

    protected override void OnUpdate()
    {
        var mouse = Input.MousePosition;
        Transform.Position = new System.Numerics.Vector3(mouse.X, mouse.Y, 0f);
        if (Input.GetKeyDown(Key.Z))
        {
            cursorImage.Enabled = true;
            cursorImage.Transform.LocalScale = new System.Numerics.Vector3(PopFromScale);
            Tween.Scale(cursorImage.Transform, System.Numerics.Vector3.One, scaleDuration).SetEase(Ease.OutBack);
        }
        if (Input.GetKeyDown(Key.X))
        {
            cursorImage.Enabled = false;
        }
    }
}
