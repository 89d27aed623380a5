/*
 * Checks the two singleton bases: one for components, which creates its object on demand, and one
 * for data assets, which only finds loaded ones. Each scenario uses its own host, because the
 * found instance and the quit or destroyed state belong to a host. The tests read Instance before
 * and after objects are made, destroyed or the host quits.
 */
using Vellix.Atoms;

namespace Wormfeed.Framework.Tests.atoms;

public class SingletonTests
{
    public class Manager : Singleton<Manager> { }
    public class Settings : SingletonDataAsset<Settings> { }

    [Fact]
    public void Instance_finds_a_loaded_one_or_makes_a_surviving_object_once()
    {
        using var host = TestHost.Create();
        var made = Manager.Instance!;
        Assert.Equal(typeof(Manager).FullName + " (Singleton)", made.GameObject.Name);
        // The persistent scene is what lets the made object outlive scene changes.
        Assert.Same(host.Scenes.Persistent, made.GameObject.Scene);
        Assert.Same(made, Manager.Instance);

        // A second host starts afresh while the first still exists: the placed object must be
        // found, neither the old instance returned nor a new one made.
        using var second = TestHost.Create();
        var placed = new GameObject("placed").AddComponent<Manager>();
        Assert.Same(placed, Manager.Instance);
    }

    [Fact]
    public void After_quit_or_destruction_instance_is_null_with_a_warning()
    {
        using (var host = TestHost.Create())
        {
            host.Quit();
            Assert.Null(Manager.Instance);
            Assert.True(host.Log.Contains("[Singleton] Instance '" + typeof(Manager).FullName + "' already destroyed. Returning null.", LogLevel.Warning));
        }
        using (var host = TestHost.Create())
        {
            GameObject.Destroy(Manager.Instance!.GameObject);
            // The step carries out the destruction before Instance is asked again.
            host.Step();
            Assert.Null(Manager.Instance);
            // Asking for Instance after the destruction must not have quietly made a replacement.
            Assert.Empty(FindAll(host));
        }
    }

    private static List<Manager> FindAll(Host host)
    {
        var list = new List<Manager>();
        // Inactive objects are included, so a hidden leftover would be found too.
        host.Scenes.FindAll(list, includeInactive: true);
        return list;
    }

    [Fact]
    public void Data_asset_instance_is_the_first_loaded_asset_of_its_type()
    {
        using var host = TestHost.Create();
        // Nothing is created on demand here, and this empty answer must not stick: the asset made
        // next is found.
        Assert.Null(Settings.Instance);
        var a = DataAsset.Create<Settings>("a");
        DataAsset.Create<Settings>("b");
        Assert.Same(a, Settings.Instance);
    }
}
