/*
 * SetText fills and places the text, then starts the routine that destroys the whole object after
 * its lifetime in game seconds.
 */
using System.Collections;
using System.Numerics;
using Engine;

/// <summary>A short-lived text in the world, such as a number over a hit.</summary>
public class FloatingTextBehaviour : GameBehaviour
{
    private const float LifeTime = 2.0f;

    [Serialized] private WorldText tmp;

    protected override void OnCreate()
    {
        tmp.Text = string.Empty;
    }

    public void SetText(string value, Vector3 position)
    {
        tmp.Text = value;
        Transform.Position = position;
        // A second call does not prolong the life: the first routine still runs out.
        StartRoutine(DestroyLater());
    }

    public void SetDisable()
    {
        GameObject.SetActive(false);
    }

    private IEnumerator DestroyLater()
    {
        yield return new WaitForGameSeconds(LifeTime);
        Destroy(GameObject);
    }
}
