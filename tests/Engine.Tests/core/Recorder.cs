namespace Tessel.Tests.core;

/// <summary>Appends each hook's name to a shared list, so order bugs show in one assertion.</summary>
public class Recorder : Component
{
    public List<string> Log = new();
    public string Tag = "";
    private void Add(string s) => Log.Add(Tag.Length > 0 ? $"{Tag}.{s}" : s);
    protected override void OnCreate() => Add("create");
    protected override void OnEnable() => Add("enable");
    protected override void OnStart() => Add("start");
    protected override void OnFixedUpdate() => Add("fixed");
    protected override void OnUpdate() => Add("update");
    protected override void OnLateUpdate() => Add("late");
    protected override void OnDisable() => Add("disable");
    protected override void OnDestroyed() => Add("destroy");
}
