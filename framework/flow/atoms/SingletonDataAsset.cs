namespace Vellix.Atoms;

/// <summary>A data asset with one shared instance per game: the first loaded asset of type T.</summary>
public abstract class SingletonDataAsset<T> : DataAsset where T : DataAsset
{
    private sealed class State
    {
        public T? _instance;
    }

    public static T? Instance
    {
        get
        {
            var s = Host.Current.Local<State>();
            if (s._instance == null || !s._instance.IsAlive) s._instance = Host.Current.FirstAsset<T>();
            return s._instance;
        }
    }
}
