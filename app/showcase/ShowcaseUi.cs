/*
 * Builds the showcase's canvas from nested rectangles, images and labels, then makes a few of them
 * live. Build creates the tree through three local helpers and keeps references to the parts that
 * change, which it hands to a Demo component on the canvas. Demo hooks up the two buttons when it
 * starts, so those references have to be set before then. From there presses drive the upgrade
 * panel, while the clock drives the timer ring and the level bar on each update. The coin and
 * level counts live only in Demo, and the texts and fills are written from them.
 */
using Tessel.UI;

namespace Wormfeed.App.Showcase;

/// <summary>
/// The interface part of the showcase: a coin counter and a level bar at the top, a compact
/// upgrade panel bottom right with a filled bar and a button (each press fills the bar a step and
/// spends coins; its cross closes it), a joystick base bottom left with a radial timer above it.
/// </summary>
public static class ShowcaseUi
{
    public static void Build(SceneBuilder b)
    {
        // Sprites come from the current host, not from the builder, so Host.Current must be the
        // host this scene is being built for.
        var sprites = SpriteLibrary.Of(Host.Current);
        var canvasGo = b.CreateObject("Canvas");
        b.Add<Canvas>(canvasGo);
        b.Add<RectTransform>(canvasGo);

        // The pivot is the centre, so pos runs from the parent's anchor point to the middle of the
        // node. The coin counter, 330 wide at x = -205 from the right edge, ends 205 - 165 = 40
        // short of it.
        GameObject Node(GameObject parent, string name, Vector2 anchor, Vector2 size, Vector2 pos)
        {
            var go = b.CreateObject(name, parent.Transform);
            b.Add<RectTransform>(go).Place(anchor, size, pos, new Vector2(0.5f, 0.5f));
            return go;
        }
        // The type decides whether fillAmount matters: the parts that Demo animates are made
        // Filled, while stretched panels and frames are Sliced.
        Image Img(GameObject go, string sprite, Color color, ImageType type = ImageType.Simple)
        {
            var im = b.Add<Image>(go);
            im.sprite = sprites.Get(sprite);
            im.color = color;
            im.imageType = type;
            return im;
        }
        Text Label(GameObject go, string text, float size, Color color, Color outline, float outlineWidth)
        {
            var t = b.Add<Text>(go);
            t.text = text; t.fontSize = size; t.color = color; t.outlineColor = outline; t.outlineWidth = outlineWidth;
            return t;
        }

        // Coin counter: a dark pill with the icon and the balance.
        var counter = Node(canvasGo, "Coin counter", new Vector2(1, 1), new Vector2(330, 104), new Vector2(-205, -90));
        Img(counter, "panel", Color.Hex("#00000066"), ImageType.Sliced);
        var coinIcon = Node(counter, "Icon", new Vector2(0, 0.5f), new Vector2(116, 116), new Vector2(40, 0));
        Img(coinIcon, "coin", Color.White).preserveAspect = true;
        // This text has to match the starting _coins in Demo, which first rewrites it after a
        // purchase.
        var balance = Label(Node(counter, "Amount", new Vector2(0.5f, 0.5f), new Vector2(210, 90), new Vector2(40, 0)),
            "1250", 60, Color.White, Color.Hex("#00000099"), 4);

        // Level bar.
        var level = Node(canvasGo, "Level bar", new Vector2(0.5f, 1), new Vector2(560, 56), new Vector2(-120, -90));
        Img(level, "bar_fill", Color.Hex("#00000055"), ImageType.Sliced);
        // At 544 by 40 inside 560 by 56, the fill leaves a margin of 8 on each side for the frame.
        var levelFill = Img(Node(level, "Fill", new Vector2(0.5f, 0.5f), new Vector2(544, 40), default), "bar_fill", Color.Hex("#ff86c2"), ImageType.Filled);
        levelFill.fillAmount = 0.35f;
        Img(Node(level, "Frame", new Vector2(0.5f, 0.5f), new Vector2(560, 56), default), "bar_frame", Color.White, ImageType.Sliced);
        // Half the bar is 28 high and half the label 30, so at -62 the label's box starts 4 below
        // the bar.
        Label(Node(level, "Label", new Vector2(0.5f, 0.5f), new Vector2(300, 60), new Vector2(0, -62)), "LEVEL 3", 40, Color.White, Color.Hex("#00000099"), 4);

        // Upgrade panel: compact, in the bottom-right corner, so the scene it sits over stays in view.
        var shadow = Node(canvasGo, "Panel shadow", new Vector2(1, 0), new Vector2(660, 440), new Vector2(-380, 220));
        Img(shadow, "panel_shadow", Color.White, ImageType.Sliced);
        // The panel is 20 smaller each way than its shadow and 20 higher, so the shadow shows 10
        // at the sides and 30 below. The two are siblings: moving or hiding one leaves the other
        // as it was.
        var panel = Node(canvasGo, "Upgrade panel", new Vector2(1, 0), new Vector2(640, 420), new Vector2(-380, 240));
        Img(panel, "panel", Color.Hex("#fff7e8"), ImageType.Sliced);
        var header = Node(panel, "Header", new Vector2(0.5f, 1), new Vector2(640, 100), new Vector2(0, -50));
        Img(header, "panel", Color.Hex("#ffb21e"), ImageType.Sliced);
        Label(Node(header, "Title", new Vector2(0.5f, 0.5f), new Vector2(520, 84), new Vector2(0, 3)), "UPGRADES", 60, Color.White, Color.Hex("#a05a00"), 5);
        var close = Node(panel, "Close", new Vector2(1, 1), new Vector2(84, 84), new Vector2(-8, -8));
        Img(close, "circle", Color.Hex("#ef4b4b"));
        var closeButton = b.Add<Button>(close);
        // The cross lies over the middle of the button; with raycasts off, a press there reaches
        // the circle that carries the Button.
        Img(Node(close, "X", new Vector2(0.5f, 0.5f), new Vector2(42, 42), default), "cross", Color.White).raycastTarget = false;

        var desc = Label(Node(panel, "Description", new Vector2(0.5f, 0.5f), new Vector2(580, 60), new Vector2(0, 72)),
            "Wider bar: push more humans at once.", 34, Color.Hex("#5a4a3a"), Color.Clear, 0);
        desc.bold = false;

        var track = Node(panel, "Bar", new Vector2(0.5f, 0.5f), new Vector2(560, 60), new Vector2(0, -2));
        Img(track, "bar_fill", Color.Hex("#4a3a2a55"), ImageType.Sliced);
        var fill = Img(Node(track, "Fill", new Vector2(0.5f, 0.5f), new Vector2(546, 46), default), "bar_fill", Color.Hex("#59d13b"), ImageType.Filled);
        // 0.4, like the "LV 4 / 10" label below, repeats Demo's starting _level of 4; change them
        // together.
        fill.fillAmount = 0.4f;
        Img(Node(track, "Frame", new Vector2(0.5f, 0.5f), new Vector2(560, 60), default), "bar_frame", Color.Hex("#3a2a1a"), ImageType.Sliced);
        var step = Label(Node(track, "Step", new Vector2(0.5f, 0.5f), new Vector2(520, 56), new Vector2(0, 0)), "LV 4 / 10", 32, Color.White, Color.Hex("#00000099"), 4);

        var buy = Node(panel, "Buy button", new Vector2(0.5f, 0), new Vector2(400, 110), new Vector2(0, 82));
        Img(buy, "button", Color.Hex("#59d13b"), ImageType.Sliced);
        var buyButton = b.Add<Button>(buy);
        // The price shown here is plain text; the amount charged is the 120 in Demo.Buy, so both
        // must change together.
        Label(Node(buy, "Label", new Vector2(0.5f, 0.5f), new Vector2(260, 84), new Vector2(-40, 4)), "BUY 120", 50, Color.White, Color.Hex("#2d7a1a"), 5);
        Img(Node(buy, "Coin", new Vector2(1, 0.5f), new Vector2(72, 72), new Vector2(-62, 4)), "coin", Color.White).raycastTarget = false;

        // The joystick bottom left, the radial timer above it.
        var timer = Node(canvasGo, "Power timer", new Vector2(0, 0), new Vector2(150, 150), new Vector2(110, 500));
        Img(timer, "circle", Color.Hex("#00000055"));
        var ring = Img(Node(timer, "Time left", new Vector2(0.5f, 0.5f), new Vector2(150, 150), default), "ring", Color.Hex("#ffd23f"), ImageType.Filled);
        ring.fillMethod = FillMethod.Radial360; ring.fillOrigin = 2; ring.fillAmount = 0.7f;
        Img(Node(timer, "Icon", new Vector2(0.5f, 0.5f), new Vector2(84, 84), default), "star", Color.Hex("#ffd23f"));

        var stick = Node(canvasGo, "Joystick", new Vector2(0, 0), new Vector2(300, 300), new Vector2(220, 220));
        // Only pictures: no input component is added to the stick, and raycasts are off on its
        // images so that they catch no presses.
        Img(stick, "joystick_base", Color.White).raycastTarget = false;
        Img(Node(stick, "Handle", new Vector2(0.5f, 0.5f), new Vector2(140, 140), new Vector2(40, 30)), "joystick_handle", Color.White).raycastTarget = false;
        var hand = Node(stick, "Hint", new Vector2(0.5f, 0.5f), new Vector2(130, 130), new Vector2(70, -50));
        Img(hand, "hand", Color.White).raycastTarget = false;

        var demo = b.Add<Demo>(canvasGo);
        // Demo skips any reference that is null, so one left out here gives a part that stays
        // still, with no error.
        demo.buy = buyButton; demo.close = closeButton; demo.panel = panel; demo.shadow = shadow; demo.fill = fill; demo.balance = balance; demo.step = step; demo.ring = ring; demo.levelFill = levelFill;
    }

    /// <summary>Makes the showcase UI react: the buy button fills the bar and spends coins; the timer runs down.</summary>
    private sealed class Demo : Component
    {
        public Button? buy, close;
        public GameObject? panel, shadow;
        public Image? fill, ring, levelFill;
        public Text? balance, step;
        /// <summary>
        /// Six purchases take the level from 4 to 10 and cost 720, so the level cap stops buying
        /// with 530 coins left.
        /// </summary>
        private int _coins = 1250, _level = 4;

        protected override void OnStart()
        {
            buy?.onClick.AddListener(Buy);
            close?.onClick.AddListener(Close);
        }

        // The cross does what it says: the scene behind the panel is then in full view.
        private void Close()
        {
            // The buy and close buttons are children of the panel and go with it; the shadow is
            // not, so it is hidden separately.
            panel?.SetActive(false);
            shadow?.SetActive(false);
        }

        private void Buy()
        {
            // Both limits are tested before anything changes, so a refused press leaves coins,
            // level and display as they were.
            if (_coins < 120 || _level >= 10) return;
            _coins -= 120;
            _level++;
            // The float divisor matters: whole-number division would give 0 until level 10.
            if (fill != null) fill.FillAmount = _level / 10f;
            if (balance != null) balance.text = _coins.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (step != null) step.text = $"LV {_level} / 10";
        }

        protected override void OnUpdate()
        {
            // Runs from full to empty in 10 seconds, then jumps back to full: at 3 s it shows 0.7,
            // at 12 s 0.8. The value set in Build lasts only until the first update.
            if (ring != null) ring.FillAmount = 1f - (Time.Now * 0.1f % 1f);
            // The sine is mapped to 0 to 1 first, so the bar swings between 0.35 and 0.65 about
            // every 6.3 seconds, starting from 0.5 at time 0.
            if (levelFill != null) levelFill.FillAmount = 0.35f + 0.3f * (0.5f + 0.5f * MathF.Sin(Time.Now));
        }
    }
}
