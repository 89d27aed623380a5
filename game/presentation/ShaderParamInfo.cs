namespace Wormfeed.Game.Presentation;

/// <summary>
/// One named material property animated by a <see cref="ShaderAnimator"/>. The base animates
/// nothing; typed forms say how a step moves <see cref="currentValue"/> towards <see cref="finalValue"/>.
/// </summary>
[Serializable]
public class ShaderParamInfo<T>
{
    public string param = "";
    /// <summary>Authored for tools; the float form moves one unit per second whatever it says.</summary>
    public float duration = 1f;
    public T initialValue = default!;
    public T finalValue = default!;
    public T currentValue = default!;

    public virtual void Start() { }
    public virtual void Update(T step) { }
    public virtual bool IsCompleted => false;
    public virtual T CurrentValue => currentValue;
}
