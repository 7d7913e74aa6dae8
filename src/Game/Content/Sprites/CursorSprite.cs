using Engine;

namespace Content;

/// <summary>The on-screen pointer's picture: a white arrow with a dark rim, its tip at the top-left corner.</summary>
internal static class CursorSprite
{
    public const int Size = 24;

    public static Sprite Build()
    {
        var texture = new Texture2D(Size, Size);
        var rim = new Color(0.08f, 0.08f, 0.1f);
        for (int row = 0; row < Size; row++)
        {
            // Rows from the top: the arrow widens by one pixel a row, then narrows into its tail.
            int width = row < 16 ? row + 1 : Math.Max(0, 30 - row * 2 + 2);
            for (int x = 0; x < width && x < Size; x++)
            {
                bool edge = x == 0 || x == width - 1 || row == 15;
                texture.SetPixel(x, Size - 1 - row, edge ? rim : Color.White);
            }
        }
        texture.Apply();
        return new Sprite { Texture = texture, Name = "Cursor" };
    }
}
