namespace Wormfeed.Game.Presentation;

/// <summary>A float property that rises by each step until its magnitude passes the final value's, then holds it.</summary>
[Serializable]
public class ShaderParamFloat : ShaderParamInfo<float>
{
    public override void Start() => currentValue = initialValue;

    public override void Update(float step)
    {
        currentValue += step;
        if (MathF.Abs(currentValue) > MathF.Abs(finalValue)) currentValue = finalValue;
    }

    public override bool IsCompleted => currentValue == finalValue;
}
