using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The shop's preview stage: the chosen character standing on planks of the chosen skin, drawn by the stage's
/// own camera. Each character is copied onto the stage once, the first time it is shown, and kept (hidden while
/// another is shown) for the rest of the run.
/// </summary>
public sealed class CharacterRenderPack : Behaviour
{
    /// <summary>The live preview stage.</summary>
    public static CharacterRenderPack? Instance { get; private set; }

    /// <summary>Where the previewed character stands.</summary>
    public Node? CharPoint;

    /// <summary>The planks under the previewed character.</summary>
    public MeshRenderer[] Platforms = Array.Empty<MeshRenderer>();

    /// <summary>Given to every previewed character.</summary>
    public AnimatorController? AnimController;

    /// <summary>Given to every previewed character.</summary>
    public Skeleton? AnimAvatar;

    /// <summary>Plays "Render_Pop".</summary>
    public ClipPlayer? Anim;

    /// <summary>The layer the stage's camera draws and the main camera leaves out; every previewed character is
    /// put on it.</summary>
    public int PreviewLayer;

    /// <summary>The character model template shown now, or null.</summary>
    [NotCopied] public SceneObject? CurrentCharKey;

    /// <summary>The preview copy of each character shown so far; never emptied.</summary>
    [NotCopied] public Dictionary<SceneObject, SceneObject> InstantiatedChars = new();

    protected override void OnCreate()
    {
        Instance = this;
        InstantiatedChars = new Dictionary<SceneObject, SceneObject>();
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows the character of model template <paramref name="Character"/> on the stage.</summary>
    public void SetCharacter(SceneObject? Character)
    {
        if (Character == null)
        {
            Log.Error(">>> ERROR : the preview stage was given no character");
            return;
        }
        if (Character == CurrentCharKey) return;
        if (CurrentCharKey != null && InstantiatedChars.TryGetValue(CurrentCharKey, out var shown)) shown.SetActive(false);
        CurrentCharKey = Character;
        if (InstantiatedChars.TryGetValue(Character, out var kept))
        {
            kept.SetActive(true);
            return;
        }
        var copy = SceneObject.Copy(Character, CharPoint ?? Node);
        copy.Node.LocalPosition = Vector3.Zero;
        copy.Node.LocalRotation = Quaternion.Identity;
        copy.SetActive(true);
        // Our models keep their drawn parts on the bones, not on one child: the whole copy goes on the
        // stage's layer, so only the stage's camera draws it.
        PutOnLayer(copy, PreviewLayer);
        var animator = copy.Add<Animator>();
        animator.Skeleton = AnimAvatar;
        animator.Controller = AnimController;
        InstantiatedChars[Character] = copy;
    }

    /// <summary>Puts planks of skin <paramref name="PlatData"/> under the character and pops the stage.</summary>
    public void SetPlatform(PlatformData? PlatData)
    {
        if (PlatData == null)
        {
            Log.Error(">>> ERROR : the preview stage was given no plank skin");
            return;
        }
        foreach (var r in Platforms)
        {
            if (r == null) continue;
            r.Mesh = PlatData.PlatformMesh;
            r.Material = PlatData.PlatformMat;
        }
        Anim?.Play("Render_Pop");
    }

    private static void PutOnLayer(SceneObject o, int layer)
    {
        o.Layer = layer;
        var children = o.Node.Children;
        for (int i = 0; i < children.Count; i++) PutOnLayer(children[i].Owner, layer);
    }
}
