using System.Numerics;

namespace Dustline.Engine;

/// <summary>
/// A reusable object hierarchy (a vehicle, a banner): a function that builds it under a root.
/// Each instantiation builds it fresh, with the field values the builder sets.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<SceneObject> build;

    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        Name = name;
        this.build = build;
    }

    public string Name { get; }

    /// <summary>
    /// Builds the hierarchy with its root inactive, places it, then activates it, so components
    /// are created with the final pose and every field already set.
    /// </summary>
    public SceneObject Instantiate(GameEngine engine, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var root = engine.CreateObject(Name, active: false);
        if (parent != null) root.Transform.SetParent(parent, worldPositionStays: false);
        root.Transform.SetPositionAndRotation(position, rotation);
        build(root);
        root.SetActive(true);
        return root;
    }

    public SceneObject Instantiate(GameEngine engine) => Instantiate(engine, Vector3.Zero, Quaternion.Identity);

    /// <summary>
    /// Builds the hierarchy onto a root that is already made, placed and inactive: how a template
    /// that wraps another (to adjust the pose first, say) hands over to it.
    /// </summary>
    public void BuildOnto(SceneObject root) => build(root);
}
