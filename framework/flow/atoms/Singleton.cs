namespace Vellix.Atoms;

/// <summary>
/// A component with one instance per game. <see cref="Instance"/> finds the loaded one or makes a
/// surviving object for it; once the game quits or the instance is destroyed it returns null, so
/// late callers during teardown do not resurrect it.
/// </summary>
public class Singleton<T> : Component where T : Component, new()
{
    // Per host and per T: what a static would hold.
    private sealed class State
    {
        public bool m_ShuttingDown;
        public readonly object m_Lock = new();
        public T? m_Instance;
    }

    private static State S => Host.Current.Local<State>();

    public static T? Instance
    {
        get
        {
            var s = S;
            if (s.m_ShuttingDown || Host.Current.IsQuitting)
            {
                s.m_ShuttingDown = true;
                Log.Warning("[Singleton] Instance '" + typeof(T).FullName + "' already destroyed. Returning null.");
                return null;
            }
            lock (s.m_Lock)
            {
                if (s.m_Instance == null)
                {
                    s.m_Instance = GameObject.FindFirst<T>();
                    if (s.m_Instance == null)
                    {
                        var go = new GameObject(typeof(T).FullName + " (Singleton)");
                        s.m_Instance = go.AddComponent<T>();
                        go.KeepAcrossScenes();
                    }
                }
                return s.m_Instance;
            }
        }
    }

    protected override void OnQuit() => S.m_ShuttingDown = true;

    protected override void OnDestroyed() => S.m_ShuttingDown = true;
}
