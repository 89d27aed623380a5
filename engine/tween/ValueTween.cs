/*
 * Eases a struct value from what the getter returns towards End and passes each result to the
 * setter. Capture has to run before Apply, because it fills Start and makes a relative End
 * absolute. Add and Lerp pick their arithmetic by typeof(T) and throw for a type they do not
 * handle.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using Tessel.Core;

namespace Tessel.Tweening;

/// <summary>A float, Vector2, Vector3 or Color tween through a getter and a setter.</summary>
internal sealed class ValueTween<T> : TweenCore where T : struct
{
    internal Func<T> Getter = null!;
    internal Action<T> Setter = null!;
    internal T Start, End;

    protected override void Capture()
    {
        Start = Getter();
        // A relative End is an offset until here: start 2 and End 3 give 5. A second capture on
        // the same End would add the start again.
        if (Relative) End = Add(Start, End);
    }

    protected override void Apply(float u)
    {
        float e = Easing.Evaluate(Ease, u);
        // At e == 1 End itself is set, since float rounding can make the lerp miss it: from 1e8 to
        // 1 it would give 0.
        Setter(e == 1f ? End : Lerp(Start, End, e));
    }

    protected override void Clear() { Getter = null!; Setter = null!; }

    private static T Add(T a, T b)
    {
        if (typeof(T) == typeof(float)) return As(As<float>(a) + As<float>(b));
        if (typeof(T) == typeof(Vector2)) return As(As<Vector2>(a) + As<Vector2>(b));
        if (typeof(T) == typeof(Vector3)) return As(As<Vector3>(a) + As<Vector3>(b));
        if (typeof(T) == typeof(Color))
        {
            Color x = As<Color>(a), y = As<Color>(b);
            return As(new Color(x.R + y.R, x.G + y.G, x.B + y.B, x.A + y.A));
        }
        throw new NotSupportedException(typeof(T).Name);
    }

    private static T Lerp(T a, T b, float e)
    {
        if (typeof(T) == typeof(float)) { float x = As<float>(a), y = As<float>(b); return As(x + (y - x) * e); }
        if (typeof(T) == typeof(Vector2)) { Vector2 x = As<Vector2>(a), y = As<Vector2>(b); return As(x + (y - x) * e); }
        if (typeof(T) == typeof(Vector3)) { Vector3 x = As<Vector3>(a), y = As<Vector3>(b); return As(x + (y - x) * e); }
        if (typeof(T) == typeof(Color))
        {
            Color x = As<Color>(a), y = As<Color>(b);
            return As(new Color(x.R + (y.R - x.R) * e, x.G + (y.G - x.G) * e, x.B + (y.B - x.B) * e, x.A + (y.A - x.A) * e));
        }
        throw new NotSupportedException(typeof(T).Name);
    }

    /// <summary>
    /// Reinterprets the bits without boxing, which holds only because callers have checked that T
    /// is TV.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static TV As<TV>(T v) where TV : struct => Unsafe.As<T, TV>(ref v);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static T As<TV>(TV v) where TV : struct => Unsafe.As<TV, T>(ref v);
}
