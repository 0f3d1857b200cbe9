using System.Numerics;

namespace Engine.Tweening;

/// <summary>Arithmetic a tweener needs for its value type. Subclass it to tween a type of your own.</summary>
public abstract class TweenValue<T>
{
    /// <summary>Value at fraction <paramref name="t"/> from <paramref name="a"/> to <paramref name="b"/>
    /// (t may leave 0..1 for overshooting eases). At t = 1 it must return <paramref name="b"/> exactly.</summary>
    public abstract T Lerp(T a, T b, float t);
    public abstract T Add(T a, T b);
    public abstract T Subtract(T a, T b);
    /// <summary>Rounds to whole units, for tweens with snapping on.</summary>
    public virtual T Snap(T value) => value;
}

/// <summary>The built-in value arithmetic.</summary>
public static class TweenValues
{
    public static readonly TweenValue<float> Float = new FloatValue();
    public static readonly TweenValue<double> Double = new DoubleValue();
    public static readonly TweenValue<int> Int = new IntValue();
    public static readonly TweenValue<Vector2> Vector2 = new Vector2Value();
    public static readonly TweenValue<Vector3> Vector3 = new Vector3Value();
    public static readonly TweenValue<Color> Color = new ColorValue();

    sealed class ColorValue : TweenValue<Color>
    {
        public override Color Lerp(Color a, Color b, float t) => t == 1f ? b : Engine.Color.LerpUnclamped(a, b, t);
        public override Color Add(Color a, Color b) => a + b;
        public override Color Subtract(Color a, Color b) => a - b;
    }

    sealed class FloatValue : TweenValue<float>
    {
        public override float Lerp(float a, float b, float t) => t == 1f ? b : a + (b - a) * t;
        public override float Add(float a, float b) => a + b;
        public override float Subtract(float a, float b) => a - b;
        public override float Snap(float value) => MathF.Round(value);
    }

    sealed class DoubleValue : TweenValue<double>
    {
        public override double Lerp(double a, double b, float t) => t == 1f ? b : a + (b - a) * t;
        public override double Add(double a, double b) => a + b;
        public override double Subtract(double a, double b) => a - b;
        public override double Snap(double value) => Math.Round(value);
    }

    // Integers follow the nearest whole number of the eased real value (ties to even).
    sealed class IntValue : TweenValue<int>
    {
        public override int Lerp(int a, int b, float t) =>
            t == 1f ? b : (int)Math.Round(a + ((double)b - a) * t, MidpointRounding.ToEven);
        public override int Add(int a, int b) => unchecked(a + b);
        public override int Subtract(int a, int b) => unchecked(a - b);
    }

    sealed class Vector2Value : TweenValue<Vector2>
    {
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => t == 1f ? b : a + (b - a) * t;
        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public override Vector2 Subtract(Vector2 a, Vector2 b) => a - b;
        public override Vector2 Snap(Vector2 v) => new(MathF.Round(v.X), MathF.Round(v.Y));
    }

    sealed class Vector3Value : TweenValue<Vector3>
    {
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => t == 1f ? b : a + (b - a) * t;
        public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public override Vector3 Subtract(Vector3 a, Vector3 b) => a - b;
        public override Vector3 Snap(Vector3 v) => new(MathF.Round(v.X), MathF.Round(v.Y), MathF.Round(v.Z));
    }
}
