/*
 * Gathers stateless helpers for shuffling, random points, display text, coin counts and
 * identifiers. The shuffles draw from the generator the caller passes in, while the vector helpers
 * draw from GameRandom. Both GenerateUID overloads end in GenerateHashedString, so changing the
 * hash or encoding there changes the identifiers they produce.
 */
using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Utilities;

public static class Extensions
{
    /// <summary>Fisher–Yates from the back: the last position is filled first.</summary>
    public static void Shuffle<T>(this RandomSource rng, T[] array)
    {
        int n = array.Length;
        while (n > 1)
        {
            // Range receives the old n and the decrement follows: with three items the bound is 3,
            // then n is 2, the slot being filled. Drawing k equal to n leaves that item in place.
            int k = rng.Range(0, n--);
            (array[n], array[k]) = (array[k], array[n]);
        }
    }

    public static void Shuffle<T>(this RandomSource rng, List<T> array)
    {
        int n = array.Count;
        while (n > 1)
        {
            int k = rng.Range(0, n--);
            (array[n], array[k]) = (array[k], array[n]);
        }
    }

    public static Vector3 RandomColliderPositionGetter(Collider collider)
    {
        var bounds = collider.Bounds;
        var c = bounds.Center;
        var e = bounds.Extents;
        // Each axis is drawn on its own inside the bounding box, so with a round collider the
        // point can lie outside the shape itself.
        float x = GameRandom.Range(c.X - e.X, c.X + e.X);
        float y = GameRandom.Range(c.Y - e.Y, c.Y + e.Y);
        float z = GameRandom.Range(c.Z - e.Z, c.Z + e.Z);
        return new Vector3(x, y, z);
    }

    public static Vector3 GetRandomVector3(float min, float max)
    {
        float x = GameRandom.Range(min, max);
        float y = GameRandom.Range(min, max);
        float z = GameRandom.Range(min, max);
        return new Vector3(x, y, z);
    }

    public static string ToKFormat(int value)
    {
        // At most one decimal is kept, so 1500 gives 1.5K and 2000 gives 2K; negative values fall
        // through to plain digits.
        if (value >= 1_000_000) return (value / 1_000_000d).ToString("0.#M");
        if (value >= 1_000) return (value / 1_000d).ToString("0.#K");
        return value.ToString();
    }

    public static string ColoredText(string v, Color color)
    {
        return "<color=#" + color.ToHex() + ">" + v + "</color>";
    }

    /// <summary>How many coins a score drops: a few for small scores, levelling off at about twenty.</summary>
    public static int GetMoneyAmountToSpawn(int scoreToCalculate)
    {
        // Integer division rounds down: 4 gives 2, 19 gives 6, 99 gives 14, and from 250 up the
        // result is 20 or 21. Zero or less comes back unchanged.
        int divisor;
        if (scoreToCalculate <= 1) divisor = 1;
        else if (scoreToCalculate < 5) divisor = 2;
        else if (scoreToCalculate < 20) divisor = 3;
        else if (scoreToCalculate < 50) divisor = 5;
        else if (scoreToCalculate < 100) divisor = 7;
        else if (scoreToCalculate < 250) divisor = 11;
        else divisor = scoreToCalculate / 20;
        return scoreToCalculate / divisor;
    }

    public static string GenerateHashedString(string str)
    {
        using var sha = SHA256.Create();
        byte[] digest = sha.ComputeHash(Encoding.UTF8.GetBytes(str));
        return Convert.ToHexStringLower(digest);
    }

    /// <summary>Same scene, same place (to the hundredth) and same name give the same identifier on every machine.</summary>
    public static string GenerateUID(Transform transform)
    {
        var p = transform.Position;
        // The invariant culture keeps the decimal point the same under every regional setting,
        // which the hash depends on.
        string position = string.Format(CultureInfo.InvariantCulture, "({0:F2}, {1:F2}, {2:F2})", p.X, p.Y, p.Z);
        string sceneName = Scenes.Active?.Name ?? string.Empty;
        return GenerateHashedString(string.Format("{0}|{1}|{2}", sceneName, position, transform.GameObject.Name));
    }

    public static string GenerateUID(string path)
    {
        return GenerateHashedString(path);
    }
}
