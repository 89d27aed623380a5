using Tessel.UI;

namespace Vellix.UI;

/// <summary>
/// The fonts and sprites of one visual style of the menus. "Up" is a button's resting look, "Down"
/// its pressed look; "On"/"Off" the two states of a toggle.
/// </summary>
public class VX_UIPack : DataAsset
{
    public TextFont? buttonFont;
    public TextFont? labelFont;
    public Sprite? pauseButtonUp;
    public Sprite? pauseButtonDown;
    public Sprite? vibrationOnUp;
    public Sprite? vibrationOnDown;
    public Sprite? vibrationOffUp;
    public Sprite? vibrationOffDown;
    public Sprite? reloadUp;
    public Sprite? reloadDown;
    public Sprite? audioOnUp;
    public Sprite? audioOnDown;
    public Sprite? audioOffUp;
    public Sprite? audioOffDown;
    public Sprite? win;
    public Sprite? lose;
    public Sprite? winContinueUp;
    public Sprite? winContinueDown;
    public Sprite? winRetryUp;
    public Sprite? winRetryDown;
    public Sprite? loseRetryUp;
    public Sprite? loseRetryDown;
    public Sprite? shine;
    public Sprite? starsBackground;
    public Sprite? starLeft;
    public Sprite? starMiddle;
    public Sprite? starRight;
}
