namespace Vellix.UI;

/// <summary>
/// One place for a whole game's menu and tutorial-panel behaviour: when such a component has this asset assigned, it
/// reads each of these settings from here (at every read) and ignores its own field of the same meaning.
/// </summary>
public class VX_UISettings : DataAsset
{
    public bool pauseGameWithMenuOpen;
    public bool hidePauseMenuOnEndScreen;
    public bool useStars;
    public bool showSkipButton;
    public FloatReference showWinPanelDelay = new(0.5f);
    public FloatReference showLosePanelDelay = new(0.5f);
    public string levelLabelText = "lvl";
    /// <summary>What the level label reads on the tutorial level (index 0); empty shows the index like any other level.</summary>
    public string tutorialLevelLabelText = "";
    public bool hideLevelLabelOnEndScreen;
    public VX_TutorialType? tutorialType;
    public float tutorialSpeedMultiplier = 1f;
    public bool showTutorialText;
    public bool showTutorialOnStart;
    public bool hideTutorialOnTouch;
    public VX_UIPack? spritesPack;

    /// <summary>Applies <see cref="spritesPack"/> through the first pack setter on an active object of the loaded scenes, if any.</summary>
    public void ApplyPack()
    {
        var setter = GameObject.FindFirst<VX_UIPackSetter>();
        if (setter != null) setter.SetPack(spritesPack);
    }
}
