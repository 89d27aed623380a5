/*
 * Checks references that take their value from one of four sources: an inline field, a variable,
 * an instance component or a constant. The mode picks the source, and the Value property reads and
 * writes through it, while the lower-case value field is only the inline store. The tests write
 * through Value and then look at each source, and at the host log, to see what changed.
 */
using Vellix.Atoms;

namespace Wormfeed.Framework.Tests.atoms;

public class AtomReferenceTests
{
    [Fact]
    public void Each_mode_reads_and_writes_its_own_source()
    {
        using var host = TestHost.Create();
        var variable = DataAsset.Create<IntVariable>("v");
        var changes = new List<int>();
        // Registered before any write, so the list holds every change the variable announces.
        variable.Changed!.Register(changes.Add);
        var constant = DataAsset.Create<IntConstant>("c");
        constant.value = 7;
        var instancer = new GameObject("o").AddComponent<IntVariableInstance>();

        var inline = new VX_AtomIntReference(3);
        Assert.Equal((AtomReferenceMode.Value, 3), (inline.Mode, (int)inline));
        inline.Value = 4;
        Assert.Equal(4, inline.value);

        // 99 is a decoy: it must neither be read nor overwritten while the mode points at the
        // variable.
        var byVariable = new VX_AtomIntReference { mode = AtomReferenceMode.Variable, variable = variable, value = 99 };
        byVariable.Value = 5;
        Assert.Equal((5, 5), (variable.Value, byVariable.Value));
        Assert.Equal(new[] { 5 }, changes);
        Assert.Equal(99, byVariable.value);

        var byInstance = new VX_AtomIntReference { mode = AtomReferenceMode.Instancer, variableInstancer = instancer };
        byInstance.Value = 6;
        // The variable keeps its 5, so the write reached only the instance.
        Assert.Equal((6, 6, 5), (instancer.Value, byInstance.Value, variable.Value));

        var byConstant = new VX_AtomIntReference { mode = AtomReferenceMode.Constant, constant = constant };
        byConstant.Value = 8;
        byConstant.Value = 9;
        Assert.Equal(7, byConstant.Value);
        Assert.Equal(7, constant.Value);
        // Both writes leave the 7 alone, and each one logs its own warning.
        Assert.Equal(2, host.Log.Count("Cannot modify the value of Atom Constants.", LogLevel.Warning));
    }

    [Fact]
    public void Unassigned_sources_read_default_and_swallow_writes_silently()
    {
        using var host = TestHost.Create();
        // The inline values are all different from the type's default, so a reference that fell
        // back to its inline field would be caught.
        var i = new VX_AtomIntReference { mode = AtomReferenceMode.Variable, value = 3 };
        var b = new VX_AtomBoolReference { mode = AtomReferenceMode.Constant, value = true };
        var v = new VX_AtomVector3Reference { mode = AtomReferenceMode.Instancer, value = Vector3.One };
        var g = new VX_AtomSceneObjectReference { mode = AtomReferenceMode.Variable, value = new GameObject("x") };
        i.Value = 12;
        v.Value = Vector3.UnitX;
        Assert.Equal((0, false, Vector3.Zero, (GameObject?)null), (i.Value, b.Value, v.Value, g.Value));
        Assert.Equal(3, i.value);
        // Unlike a write to a constant, a write to a missing source leaves no trace in the log.
        Assert.Empty(host.Log.Entries);

        // A destroyed instance counts as unassigned.
        var go = new GameObject("o");
        var inst = go.AddComponent<FloatVariableInstance>();
        inst.Value = 2f;
        var f = new VX_AtomFloatReference { mode = AtomReferenceMode.Instancer, variableInstancer = inst };
        GameObject.Destroy(go);
        // The step lets the destruction take effect; after it the reference reads 0, not the
        // stored 2.
        host.Step();
        Assert.Equal(0f, f.Value);
    }
}
