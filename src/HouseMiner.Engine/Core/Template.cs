namespace HouseMiner.Engine;

/// <summary>
/// A factory for an object graph: cloning builds a fresh copy with its own components. Templates stand
/// for the prefabs and inactive template objects of an editor-made scene.
/// </summary>
public sealed class Template(string name, Func<Scene, SceneObject> build)
{
    public string Name { get; } = name;

    /// <summary>Builds a new copy at the scene root; the caller parents and places it.</summary>
    public SceneObject Clone(Scene scene) => build(scene);
}
