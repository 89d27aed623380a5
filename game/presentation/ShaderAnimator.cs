using Tessel.Rendering;

namespace Wormfeed.Game.Presentation;

/// <summary>
/// Runs named float transitions on the own materials of the renderers of its object and children
/// (every material slot), on scaled time. Authored callbacks call <see cref="StartTransition"/>;
/// the component switches itself off whenever nothing is running.
/// A transition starts from the parameter's current value: call <see cref="ShaderParamFloat.Start"/>
/// (or author <c>currentValue</c>) to begin elsewhere.
/// </summary>
public class ShaderAnimator : Component
{
    public List<ShaderParamFloat> shaderParams = new();
    public List<Renderer> meshes = new();
    [RuntimeOnly] public List<ShaderParamFloat> paramsEnabled = new();
    [RuntimeOnly] public List<ShaderParamFloat> paramDisabled = new();
    [RuntimeOnly] private bool _prepared;

    protected override void OnStart() => Prepare();

    private void Prepare()
    {
        if (_prepared) return;
        _prepared = true;
        paramDisabled.Clear();
        paramDisabled.AddRange(shaderParams);
        if (meshes.Count == 0) GameObject.GetComponentsInChildren(meshes, includeInactive: true);
    }

    /// <summary>Starts the first idle parameter named <paramref name="name"/>; an unknown name does nothing.</summary>
    public void StartTransition(string name)
    {
        Prepare();
        for (int i = 0; i < paramDisabled.Count; i++)
        {
            var p = paramDisabled[i];
            if (!string.Equals(p.param, name, StringComparison.Ordinal)) continue;
            // A parameter already running is not idle: running it twice would double its speed.
            if (paramsEnabled.Contains(p)) continue;
            paramsEnabled.Add(p);
            Enabled = true;
            return;
        }
    }

    public void AddRenderer(Renderer renderer) => meshes.Add(renderer);

    protected override void OnUpdate()
    {
        if (paramsEnabled.Count == 0) { Enabled = false; return; }
        float dt = Time.DeltaTime;
        for (int i = paramsEnabled.Count - 1; i >= 0; i--)
        {
            var p = paramsEnabled[i];
            p.Update(dt);
            float value = p.CurrentValue;
            for (int r = meshes.Count - 1; r >= 0; r--)
            {
                var renderer = meshes[r];
                if (renderer == null) continue;
                var materials = renderer.Materials;
                for (int m = 0; m < materials.Length; m++) materials[m].SetFloat(p.param, value);
            }
            if (p.IsCompleted)
            {
                paramsEnabled.RemoveAt(i);
                // It never left the idle list; adding it again would grow the list on every run.
                if (!paramDisabled.Contains(p)) paramDisabled.Add(p);
            }
        }
    }
}
