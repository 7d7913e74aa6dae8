namespace Engine;

/// <summary>Assets that Instantiate copies as a whole (meshes, materials) instead of as a scene hierarchy.</summary>
internal interface IAssetCopy
{
    EngineObject CopyAsset();
}
