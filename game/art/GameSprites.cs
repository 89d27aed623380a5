/*
 * Draws each sprite in code by painting signed-distance shapes onto a canvas, later layers over
 * earlier ones. Register passes the drawing methods as callbacks, and the size given there must
 * match the canvas the method creates.
 */
using Tessel.Assets;
using Tessel.UI;

namespace Wormfeed.Game.Art;

/// <summary>The game's own generated sprites: the coin and the joystick's base and handle.</summary>
internal static class GameSprites
{
    public static void Register()
    {
        Makers<Sprite>.Register("coin", static n => Sprite.FromPixels(n, 128, 128, Coin));
        Makers<Sprite>.Register("joystick_base", static n => Sprite.FromPixels(n, 256, 256, JoystickBase));
        Makers<Sprite>.Register("joystick_handle", static n => Sprite.FromPixels(n, 128, 128, JoystickHandle));
    }

    private static byte[] Coin()
    {
        var c = new SpriteCanvas(128, 128);
        var o = new Vector2(64, 64);
        c.Paint(p => Sdf.Circle(p, o, 61), SpriteCanvas.Rgb(0x9A5A00));
        // Radius 57 centred at Y 61 spans 4 to 118 inside the base's 3 to 125, so the dark rim is
        // 1 pixel at low Y and 7 at high Y.
        c.Paint(p => Sdf.Circle(p, o - new Vector2(0, 3), 57), SpriteCanvas.Rgb(0xE39A0B));
        // The blend runs from Y 20 to 100, but the disc spans 13 to 107, hence the clamp.
        c.Paint(p => Sdf.Circle(p, o - new Vector2(0, 4), 47), p => Vector4.Lerp(SpriteCanvas.Rgb(0xFFE067), SpriteCanvas.Rgb(0xFFB81C), Math.Clamp((p.Y - 20) / 80f, 0, 1)));
        // Taking the absolute distance turns the circle into a ring, here from radius 36.5 to
        // 41.5.
        c.Paint(p => MathF.Abs(Sdf.Circle(p, o - new Vector2(0, 4), 39)) - 2.5f, SpriteCanvas.Rgb(0xE7A30F));
        c.Paint(p => Sdf.Capsule(p, new Vector2(64, 42), new Vector2(64, 78), 7), SpriteCanvas.Rgb(0xD98E00));
        c.Paint(p => Sdf.Capsule(p, new Vector2(62, 41), new Vector2(62, 76), 4), SpriteCanvas.Rgb(0xFFF1A8, 0.9f));
        c.Paint(p => Sdf.Capsule(p, new Vector2(36, 42), new Vector2(46, 30), 4), SpriteCanvas.Grey(1, 0.7f));
        return c.Bytes();
    }

    private static byte[] JoystickBase()
    {
        var c = new SpriteCanvas(256, 256);
        var o = new Vector2(128, 128);
        c.Paint(p => Sdf.Circle(p, o, 124), SpriteCanvas.Grey(1, 0.22f));
        // The ring covers radius 114 to 124, ending flush with the disc.
        c.Paint(p => MathF.Abs(Sdf.Circle(p, o, 119)) - 5, SpriteCanvas.Grey(1, 0.75f));
        return c.Bytes();
    }

    private static byte[] JoystickHandle()
    {
        var c = new SpriteCanvas(128, 128);
        var o = new Vector2(64, 64);
        c.Paint(p => Sdf.Circle(p, o, 62), SpriteCanvas.Grey(0.78f));
        c.Paint(p => Sdf.Circle(p, o - new Vector2(0, 4), 56), p => SpriteCanvas.Grey(1f - 0.1f * Math.Clamp((p.Y - 10) / 100f, 0, 1)));
        return c.Bytes();
    }
}
