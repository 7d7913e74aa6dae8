using Engine;

namespace QuellonTamplate.UIParticle;

// Textures the UI effects are filmed into; an idle one keeps no GPU memory.
public class RenderTexturePoolController
{
    private const int FreshSide = 256;
    private List<RenderTexture> _renderTexturePool;
    private List<RenderTexture> _allRenderTexture;

    public int IdleCount => _renderTexturePool.Count;
    public IReadOnlyList<RenderTexture> AllRenderTextures => _allRenderTexture;

    public void InitializePool()
    {
        _renderTexturePool = new List<RenderTexture>();
        _allRenderTexture = new List<RenderTexture>();
    }

    public RenderTexture GetRenderTexture(int width, int height)
    {
        RenderTexture texture;
        if (_renderTexturePool.Count > 0)
        {
            texture = _renderTexturePool[0];
            _renderTexturePool.RemoveAt(0);
        }
        else
        {
            texture = new RenderTexture(FreshSide, FreshSide, 32) { Name = "RenderTexture" + GameRandom.Range(0, 100) };
            _allRenderTexture.Add(texture);
        }

        // The texture's GPU memory was given back in the pool, so it takes its new size before first use.
        if (width > 0 && height > 0)
        {
            texture.Width = width;
            texture.Height = height;
        }
        else
        {
            Log.Error($"A UI particle texture needs a positive size, not {width} x {height}; it stays {texture.Width} x {texture.Height}");
        }
        texture.Format = RenderTextureFormat.ARGBHalf;
        texture.DepthStencilFormat = DepthStencilFormat.D24UNormS8UInt;
        texture.UseMipMap = false;
        return texture;
    }

    public void BackToPool(RenderTexture texture)
    {
        _renderTexturePool.Add(texture);
        texture.Release();
    }

    /// <summary>Gives back the GPU memory of every texture the pool made, when its manager goes.</summary>
    public void ReleaseAll()
    {
        foreach (var texture in _allRenderTexture)
        {
            texture.Release();
            EngineObject.Destroy(texture);
        }
    }
}
