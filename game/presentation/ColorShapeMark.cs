using Tessel.Rendering;
using Tessel.UI;
using Wormfeed.Game.Actors;
using Wormfeed.Game.Records;

namespace Wormfeed.Game.Presentation;

/// <summary>
/// The colour-blind aid on one object: the shape of its colour (on a flat mesh or an image),
/// shown only while the aid's switch is on. The colour comes from the human or worm above it,
/// or from <see cref="SetColor"/> (the worm markers learn theirs when they are given a worm).
/// </summary>
public class ColorShapeMark : Component
{
    internal SharedVariable<bool>? _marksOn;
    internal MeshRenderer? _renderer;
    internal Image? _image;
    internal Mesh? _redMesh, _pinkMesh, _violetMesh;
    internal Sprite? _redSprite, _pinkSprite, _violetSprite;
    /// <summary>Take the colour from an <see cref="NPC"/> or <see cref="Worm"/> on this object or above it.</summary>
    internal bool _colorFromOwner = true;

    [RuntimeOnly] private ColorID? _color;
    [RuntimeOnly] private Action<bool>? _onSwitch;

    public ColorID? Color => _color;
    public bool Showing => (_renderer != null && _renderer.Enabled) || (_image != null && _image.Enabled);

    protected override void OnEnable()
    {
        // Pooled humans enable often: the handler is made once.
        Listen(_marksOn?.Changed, _onSwitch ??= _ => Apply());
        Apply();
    }

    protected override void OnStart()
    {
        if (!_colorFromOwner || _color != null) { Apply(); return; }
        var npc = GetComponentInParent<NPC>();
        if (npc != null) { SetColor(npc.ColorID); return; }
        var worm = GetComponentInParent<Worm>();
        if (worm != null) SetColor(worm.WormColor);
        else Apply();
    }

    public void SetColor(ColorID color)
    {
        _color = color;
        if (_renderer != null)
            _renderer.Mesh = color switch { ColorID.red => _redMesh, ColorID.pink => _pinkMesh, ColorID.violet => _violetMesh, _ => null } ?? _renderer.Mesh;
        if (_image != null)
            _image.sprite = color switch { ColorID.red => _redSprite, ColorID.pink => _pinkSprite, ColorID.violet => _violetSprite, _ => null } ?? _image.sprite;
        Apply();
    }

    private void Apply()
    {
        bool on = _marksOn != null && _marksOn.Value && _color != null;
        if (_renderer != null) _renderer.Enabled = on;
        if (_image != null) _image.Enabled = on;
    }
}
