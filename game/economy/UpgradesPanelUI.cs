using Tessel.UI;
using Wormfeed.Game.UI;

namespace Wormfeed.Game.Economy;

/// <summary>
/// The upgrade panel: every opening rebuilds one label per upgrade of the weapon's container, in
/// order, stacked downwards from the top of the labels' container, then slides the panel in.
/// </summary>
public class UpgradesPanelUI : SliderPanelUI
{
    internal Transform? _upgradeLabelsContainer;
    internal UpgradeLabel? _upgradeLabelTemplate;
    internal UpgradeDataContainer? _weapon01UpgradesContainer;
    [RuntimeOnly] internal readonly List<UpgradeLabel> _upgradeLabels = new();
    /// <summary>Distance between the tops of two labels, in canvas units (the engine has no layout groups).</summary>
    internal float _labelSpacing = 230f;

    [RuntimeOnly] private Action? _updateLabels;

    public IReadOnlyList<UpgradeLabel> Labels => _upgradeLabels;

    public override void Open()
    {
        _upgradeLabels.Clear();
        if (_upgradeLabelsContainer != null)
            for (int i = _upgradeLabelsContainer.ChildCount - 1; i >= 0; i--)
                GameObject.Destroy(_upgradeLabelsContainer.GetChild(i).GameObject);

        var upgrades = _weapon01UpgradesContainer?.UpgradeDataList ?? Array.Empty<UpgradeData>();
        if (_upgradeLabelTemplate != null && _upgradeLabelsContainer != null)
        {
            for (int i = 0; i < upgrades.Length; i++)
            {
                if (upgrades[i] == null) continue;
                var label = GameObject.Instantiate(_upgradeLabelTemplate, _upgradeLabelsContainer);
                var t = label.Transform;
                t.LocalPosition = new Vector3(t.LocalPosition.X, -_labelSpacing * _upgradeLabels.Count, t.LocalPosition.Z);
                _upgradeLabels.Add(label);
            }
        }
        else if (upgrades.Length > 0)
        {
            Host.Log.Error("Upgrade panel: no label template or labels container; no upgrades shown.");
        }

        _updateLabels ??= UpdateLabels;
        int shown = 0;
        for (int i = 0; i < upgrades.Length && shown < _upgradeLabels.Count; i++)
        {
            if (upgrades[i] == null) continue;
            var label = _upgradeLabels[shown++];
            label.OnLabelUpdate += _updateLabels;
            label.InitLabel(upgrades[i]);
        }

        base.Open();
    }

    public void UpdateLabels()
    {
        foreach (var label in _upgradeLabels)
            if (label.UpgradeData != null) label.UpdateLabel(label.UpgradeData);
    }
}
