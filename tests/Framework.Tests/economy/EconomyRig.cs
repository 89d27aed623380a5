/*
 * Supplies the economy tests with a host, one set of currency channels and recorders for what
 * those channels raise. The constructor registers the recorders before any currency exists, so the
 * announcement made on enabling is caught too. All currencies from one rig share the channels and
 * the host's Prefs, which is how a second currency of the same name finds the first one's balance.
 */
using Vellix.Economy;
using Tessel.Rendering;

namespace Wormfeed.Framework.Tests.economy;

/// <summary>A host with its own data folder, a currency with its three channels and a main camera looking down.</summary>
public sealed class EconomyRig : IDisposable
{
    public readonly string Folder = TestHost.NewFolder("wf-economy");
    public readonly Host Host;
    public readonly FloatEvent Changed;
    public readonly VoidEvent Refused, Spent;
    public readonly List<float> Announced = new();
    public int RefusedCount, SpentCount;

    public EconomyRig()
    {
        Host = new Host(1, Folder) { RethrowHookExceptions = true };
        Changed = DataAsset.Create<FloatEvent>("Changed");
        Refused = DataAsset.Create<VoidEvent>("Refused");
        Spent = DataAsset.Create<VoidEvent>("Spent");
        Changed.Register(v => Announced.Add(v));
        Refused.Register(() => RefusedCount++);
        Spent.Register(() => SpentCount++);
    }

    public VX_Currency Currency(string name = "Gems", float startAmount = 0f)
    {
        var c = new VX_Currency
        {
            Name = name, startAmount = startAmount,
            onAmountChangedEvent = Changed, onInsufficientAmountEvent = Refused, onSpentEvent = Spent,
        };
        // Comes after the initializer because enabling reads the store under Name and announces on
        // the channel set there.
        c.EnableLoaded();
        return c;
    }

    /// <summary>A camera 10 above the origin looking straight down (screen 540 x 960).</summary>
    public Camera TopCamera()
    {
        var go = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0, 10, 0);
        // A pitch of a quarter turn carries the +Z axis to -Y, which points the view at the
        // ground.
        go.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(0, MathF.PI / 2, 0);
        return go.AddComponent<Camera>();
    }

    public void Dispose()
    {
        Host.Dispose();
        // The host is disposed first because it works in this folder. An IOException is ignored,
        // so a folder that cannot be deleted does not fail a test.
        try { Directory.Delete(Folder, true); } catch (IOException) { }
    }
}
