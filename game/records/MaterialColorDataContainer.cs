using Tessel.Rendering;

namespace Wormfeed.Game.Records;

/// <summary>The colour-to-materials lookup of humans, worms and gates.</summary>
public class MaterialColorDataContainer : DataAsset
{
    public MaterialColorData?[] _materialColorDataList = Array.Empty<MaterialColorData?>();

    /// <summary>
    /// Every material of every entry of that colour, in order (entries of one colour are
    /// concatenated); empty when none matches. A new array: call it when dressing an object, not per frame.
    /// </summary>
    public Material?[] GetMaterials(ColorID colorID)
    {
        var list = _materialColorDataList ?? Array.Empty<MaterialColorData?>();
        int n = 0;
        foreach (var d in list)
            if (d != null && d._colorID == colorID && d._materials != null) n += d._materials.Length;
        var result = n == 0 ? Array.Empty<Material?>() : new Material?[n];
        int k = 0;
        foreach (var d in list)
            if (d != null && d._colorID == colorID && d._materials != null)
                for (int i = 0; i < d._materials.Length; i++) result[k++] = d._materials[i];
        return result;
    }
}
