using Tessel.Data;

namespace Tessel.UI;

/// <summary>A text face as a data asset: the bundled regular or bold face.</summary>
public sealed class TextFont : DataAsset
{
    public bool bold = true;
}
