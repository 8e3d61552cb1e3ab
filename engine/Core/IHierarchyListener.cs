namespace Snowline.Engine;

/// <summary>A system that also hears when an object changes parent (whatever components are below it).</summary>
public interface IHierarchyListener
{
    void HierarchyChanged(GameObject root);
}
