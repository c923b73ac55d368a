using System.Numerics;
using PlankRacers.Engine;

namespace PlankRacers.Game;

/// <summary>
/// The picture under the water. It outlives scene loads and follows the player's racer across the
/// water plane at its start height; the race core sets its picture to the environment's water.
/// </summary>
public sealed class WaterButtom : Behaviour
{
    public static WaterButtom? Instance { get; private set; }

    /// <summary>World height at start.</summary>
    [NotCopied] public float StartY;

    protected override void OnCreate()
    {
        Instance = this;
        Owner.KeepAcrossScenes();
    }

    protected override void OnStart() => StartY = Node.Position.Y;

    protected override void OnFrame()
    {
        var player = PlayerController.Instance;
        if (player == null) return;
        var p = player.Node.Position;
        Node.Position = new Vector3(p.X, StartY, p.Z);
    }

    /// <summary>Shows <paramref name="sprite"/> on the object's sprite renderer.</summary>
    public void SetSprite(Sprite? sprite)
    {
        var renderer = Owner.Get<SpriteRenderer>();
        if (renderer == null)
        {
            Log.Error(">>> ERROR : the water bottom has no sprite renderer");
            return;
        }
        renderer.Sprite = sprite;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
