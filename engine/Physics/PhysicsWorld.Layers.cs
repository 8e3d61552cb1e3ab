namespace Snowline.Engine;

public sealed partial class PhysicsWorld
{
    /// <summary>Layers are the numbers 0-31 of <see cref="GameObject.Layer"/>.</summary>
    public const int LayerCount = 32;

    // Row a holds a bit for every layer b that a's colliders meet; kept symmetric.
    readonly uint[] layerMeets = NewLayerMatrix();

    static uint[] NewLayerMatrix()
    {
        var m = new uint[LayerCount];
        Array.Fill(m, ~0u);
        return m;
    }

    /// <summary>
    /// Whether colliders on layer <paramref name="a"/> and on layer <paramref name="b"/> report
    /// contacts and push each other. Every pair meets until told otherwise. Ray casts keep their
    /// own layer mask and ignore this matrix. Pairs touching when a pair of layers stops meeting
    /// get their exit calls on the next step.
    /// </summary>
    public void SetLayersMeet(int a, int b, bool meet)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (meet)
        {
            layerMeets[a] |= 1u << b;
            layerMeets[b] |= 1u << a;
        }
        else
        {
            layerMeets[a] &= ~(1u << b);
            layerMeets[b] &= ~(1u << a);
        }
    }

    public bool LayersMeet(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (layerMeets[a] & (1u << b)) != 0;
    }

    /// <summary>Every layer meets every other again, and no kinematic pairs report.</summary>
    public void ResetLayerMatrix()
    {
        Array.Fill(layerMeets, ~0u);
        Array.Clear(kinematicReports);
    }

    // Row a holds a bit for every layer b whose solids moved by code report their contacts with a's; kept symmetric.
    readonly uint[] kinematicReports = new uint[LayerCount];

    /// <summary>
    /// Whether two solids that are both moved by code (kinematic), one on layer <paramref name="a"/>
    /// and one on layer <paramref name="b"/>, report their contact as a collision. They still never
    /// push each other. Off for every pair until told otherwise: an animal that stands still while
    /// it fights keeps its contact with what it fights.
    /// </summary>
    public void SetKinematicContactsReported(int a, int b, bool report)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (report)
        {
            kinematicReports[a] |= 1u << b;
            kinematicReports[b] |= 1u << a;
        }
        else
        {
            kinematicReports[a] &= ~(1u << b);
            kinematicReports[b] &= ~(1u << a);
        }
    }

    public bool KinematicContactsReported(int a, int b)
    {
        CheckLayer(a);
        CheckLayer(b);
        return (kinematicReports[a] & (1u << b)) != 0;
    }

    bool KinematicReported(Collider a, Collider b) => (kinematicReports[a.GameObject.Layer & 31] & (1u << (b.GameObject.Layer & 31))) != 0;

    // Layers that static colliders have ever been on: a moving collider that meets none of them
    // skips the static grid (traffic drives past thousands of snow pieces it must not touch).
    uint staticLayers;

    /// <summary>An object moved to another layer: its static colliders' layer joins the mask.</summary>
    internal void LayerChanged(GameObject o)
    {
        foreach (var component in o.components)
            if (component is Collider { Registered: true, Body: null }) staticLayers |= 1u << (o.Layer & 31);
    }

    bool MeetsStatics(Collider c) => (layerMeets[c.GameObject.Layer & 31] & staticLayers) != 0;

    bool Meet(Collider a, Collider b) => (layerMeets[a.GameObject.Layer & 31] & (1u << (b.GameObject.Layer & 31))) != 0;

    static void CheckLayer(int layer)
    {
        if ((uint)layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), layer, "a layer is 0-31");
    }
}
