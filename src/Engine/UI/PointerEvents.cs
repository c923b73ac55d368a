using System.Numerics;

namespace PlankRacers.Engine;

/// <summary>
/// The pointer as seen by a UI event. One instance per UI system is reused for every event: read it
/// inside the handler, do not keep it.
/// </summary>
public sealed class PointerEvent
{
    /// <summary>Window pixels, origin bottom left, y up.</summary>
    public Vector2 Position { get; internal set; }
    /// <summary>Where the current or last press began (window pixels).</summary>
    public Vector2 PressPosition { get; internal set; }
    public Vector2 Delta { get; internal set; }
    /// <summary>The object hit under the pointer this frame (null over nothing).</summary>
    public SceneObject? Hit { get; internal set; }
    /// <summary>The object that received the press (down and up go to it).</summary>
    public SceneObject? Pressed { get; internal set; }
}

/// <summary>The pointer moved onto this object or one of its descendants. Runs in the input phase.</summary>
public interface IPointerEnter { void OnPointerEnter(PointerEvent e); }

/// <summary>The pointer left this object and its descendants. Runs in the input phase.</summary>
public interface IPointerExit { void OnPointerExit(PointerEvent e); }

/// <summary>A press began over this object (the nearest handler from the hit object up). Runs in the input phase.</summary>
public interface IPointerDown { void OnPointerDown(PointerEvent e); }

/// <summary>The press that went down on this object ended, wherever the pointer is. Runs in the input phase.</summary>
public interface IPointerUp { void OnPointerUp(PointerEvent e); }

/// <summary>A press began and ended over this object. Runs in the input phase.</summary>
public interface IPointerClick { void OnPointerClick(PointerEvent e); }
