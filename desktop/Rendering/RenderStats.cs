namespace Snowline.Desktop.Rendering;

/// <summary>Counts of the last frame, for the F3 overlay and the benchmark.</summary>
public struct RenderStats
{
    public int DrawCalls;
    public int Objects;
    public int Culled;
    /// <summary>In view but wholly behind big boxes, so not drawn; and the boxes that hid them.</summary>
    public int Hidden, Occluders;
    public int Particles;
    public int Cells;
    /// <summary>Cells rebuilt this frame, and cells that changed and wait for a later frame.</summary>
    public int Rebuilt, Waiting;
    /// <summary>Triangles drawn, and the vertices of the merged cells.</summary>
    public int Triangles, CellVertices;
}
