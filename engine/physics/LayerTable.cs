namespace Tessel.Physics;

/// <summary>Per host: the names of the 32 layers and which pairs of layers collide.</summary>
internal sealed class LayerTable
{
    internal readonly string[] names = new string[32];
    // Bit j of rows[i] set: layers i and j collide. Read by the broad phase on worker threads; written only between steps.
    internal readonly uint[] rows = new uint[32];

    public LayerTable()
    {
        for (int i = 0; i < 32; i++) { names[i] = ""; rows[i] = uint.MaxValue; }
        names[0] = "Default";
    }

    public bool Collide(int a, int b) => (rows[a] & (1u << b)) != 0;

    public void SetIgnore(int a, int b, bool ignore)
    {
        if (ignore) { rows[a] &= ~(1u << b); rows[b] &= ~(1u << a); }
        else { rows[a] |= 1u << b; rows[b] |= 1u << a; }
    }
}
