namespace Wormfeed.Game.Presentation;

/// <summary>A scene named in content; its text form is the scene name.</summary>
[Serializable]
public class SceneField
{
    public string sceneName = "";

    public override string ToString() => sceneName ?? "";
    public static implicit operator string(SceneField? f) => f?.sceneName ?? "";
}
