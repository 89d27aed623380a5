using Tessel.Rendering;

namespace Wormfeed.Game.Records;

/// <summary>The materials that dress an object in one colour.</summary>
public class MaterialColorData : DataAsset
{
    public ColorID _colorID;
    public Material?[] _materials = Array.Empty<Material?>();

    public ColorID ColorID => _colorID;
    public Material?[] Materials => _materials;
}
