/*
 * Tracks the parentless objects that searches and broadcasts start from, and delays destruction to
 * a safe point in the frame. QueueDestroy only records an object; Runtime calls FlushDestroyed
 * after the end-of-frame routines and before a pending scene load.
 */
namespace PlankRacers.Engine;

/// <summary>The runtime's root objects, the hidden template root, and the end-of-frame destroy queue.</summary>
internal sealed class ObjectRegistry
{
    private readonly List<SceneObject> roots = new(256);
    private readonly List<SceneObject> destroyQueue = new(32);
    private SceneObject? templateRoot;
    private readonly Runtime runtime;

    public ObjectRegistry(Runtime runtime) { this.runtime = runtime; }

    public IReadOnlyList<SceneObject> Roots => roots;

    /// <summary>Parent of every template: never live, never destroyed by scene loads.</summary>
    public SceneObject TemplateRoot => templateRoot ??= CreateTemplateRoot();

    public bool IsTemplateRoot(SceneObject o) => creatingTemplateRoot || o == templateRoot;

    private bool creatingTemplateRoot;

    /// <summary>
    /// The flag answers IsTemplateRoot while the constructor runs, when templateRoot is still null;
    /// for the same reason AddRoot cannot recognise the object yet, hence the Remove.
    /// </summary>
    private SceneObject CreateTemplateRoot()
    {
        creatingTemplateRoot = true;
        var t = new SceneObject(runtime, "Templates");
        creatingTemplateRoot = false;
        roots.Remove(t);
        t.SetActive(false);
        return t;
    }

    public void AddRoot(SceneObject o)
    {
        if (o == templateRoot || roots.Contains(o)) return;
        roots.Add(o);
    }

    public void RemoveRoot(SceneObject o) => roots.Remove(o);

    public void QueueDestroy(SceneObject o)
    {
        if (!o.IsDestroyed && !destroyQueue.Contains(o)) destroyQueue.Add(o);
    }

    public void FlushDestroyed()
    {
        // Count is re-read each pass, so objects queued by a DestroyNow go in this same flush.
        for (int i = 0; i < destroyQueue.Count; i++) destroyQueue[i].DestroyNow();
        destroyQueue.Clear();
    }

    /// <summary>Destroys every root that is not kept across scenes.</summary>
    public void DestroySceneObjects()
    {
        for (int i = roots.Count - 1; i >= 0; i--)
        {
            // One DestroyNow may remove several roots: if five shrink to two at i = 4, then 3 and
            // 2 are skipped.
            if (i >= roots.Count) continue;
            var r = roots[i];
            if (!r.IsKeptAcrossScenes) r.DestroyNow();
        }
    }
}
