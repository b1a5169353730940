using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>
/// Bakes the visible pieces of a building element into a few combined meshes, one per material and per
/// thousand pieces, so that a growing house is drawn in a handful of draw calls. The pieces stay active;
/// only their own renderers are switched off. Sits on the object tagged "Houses".
/// </summary>
public sealed class MeshCombine : Component
{
    public const int BatchLength = 1000;
    public const string MultipleMaterialsError = "Objects with multiple materials on the same mesh are not supported.";

    /// <summary>Purchases counted since the last bake that a purchase started.</summary>
    public int counter;

    /// <summary>True while a bake runs.</summary>
    public bool actionProcessed;

    /// <summary>Called by every purchase of a piece; bakes on every eleventh call.</summary>
    public void AddObjects(SceneObject sourceGO, SceneObject resultGO)
    {
        if (counter >= 10 && !actionProcessed)
        {
            counter = 0;
            if (holding > 0) heldBake = (sourceGO, resultGO);
            else Combine(sourceGO, resultGO);
        }
        else
        {
            counter += 1;
        }
    }

    // While purchases follow each other within one frame, the bakes they call for wait, and the last of
    // them is made once at the end: each would replace the one before it within the same frame anyway.
    // The pieces not yet baked are drawn by their own renderers meanwhile, so the house looks the same.
    private int holding;
    private (SceneObject Source, SceneObject Result)? heldBake;

    public void HoldBakes() => holding++;

    public void ReleaseBakes()
    {
        if (--holding > 0) return;
        holding = 0;
        if (heldBake is not { } bake) return;
        heldBake = null;
        Combine(bake.Source, bake.Result);
    }

    /// <summary>
    /// Replaces the combined objects under <paramref name="resultGO"/> by a fresh bake of the active
    /// pieces under <paramref name="sourceGO"/>.
    /// </summary>
    public void Combine(SceneObject sourceGO, SceneObject resultGO)
    {
        actionProcessed = true;

        // The previous bake goes at the end of the frame, so its children can be walked as they are.
        var oldChildren = resultGO.Children;
        for (var i = 0; i < oldChildren.Count; i++) Scene.Destroy(oldChildren[i]);

        var holders = new List<MeshFilter>();
        if (sourceGO.ActiveInHierarchy) CollectActive(sourceGO, holders);

        var groups = new List<(Material Material, List<MeshFilter> Holders)>();
        var groupOf = new Dictionary<Material, int>();
        foreach (var holder in holders)
        {
            var renderer = holder.GetComponent<MeshRenderer>();
            var materials = renderer?.SharedMaterials;
            if (renderer == null || materials == null) continue;
            if (materials.Length > 1)
            {
                Scene.Log.Error(MultipleMaterialsError);
                actionProcessed = false;
                return;
            }
            if (materials.Length == 0) continue;
            var material = materials[0];
            if (!groupOf.TryGetValue(material, out var index))
            {
                index = groups.Count;
                groupOf.Add(material, index);
                groups.Add((material, new List<MeshFilter>()));
            }
            groups[index].Holders.Add(holder);
            renderer.Enabled = false;
        }

        var made = new List<SceneObject>();
        foreach (var (material, members) in groups)
        {
            var suffix = FirstWord(material.ToString());
            foreach (var batch in members.InBatches(BatchLength))
            {
                var parts = new List<CombineInstance>(batch.Count);
                foreach (var holder in batch)
                    if (holder.SharedMesh is { } mesh)
                        parts.Add(new CombineInstance(mesh, holder.Owner.Transform.LocalToWorld));
                var combined = MeshCombiner.Combine("Combined " + material.Name, parts);

                suffix = suffix + "_" + combined.InstanceId;
                var name = "CombinedMeshes_" + (groups.Count <= 1 ? sourceGO.Name : suffix);
                var obj = Scene.CreateObject(name);
                obj.AddComponent<MeshFilter>().SharedMesh = combined;
                obj.AddComponent<MeshRenderer>().SharedMaterials = [material];
                made.Add(obj);
            }
        }

        // Combined meshes hold world positions, so their objects keep the world origin under the result.
        foreach (var obj in made) obj.SetParent(resultGO, keepWorld: true);
        actionProcessed = false;
    }

    /// <summary>The mesh holders of an active object and of its active descendants, in hierarchy order.</summary>
    private static void CollectActive(SceneObject obj, List<MeshFilter> into)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var components = obj.Components;
        for (var i = 0; i < components.Count; i++)
            if (components[i] is MeshFilter filter) into.Add(filter);
        var children = obj.Children;
        for (var i = 0; i < children.Count; i++) CollectActive(children[i], into);
    }

    private static string FirstWord(string text)
    {
        var blank = text.IndexOf(' ');
        return blank < 0 ? text : text[..blank];
    }
}
