namespace PlankRacers.Engine;

/// <summary>One component hook as a type, so the loops that call it over many components are compiled with the
/// call in place and pass its arguments without a closure. Called through <see cref="Lifecycle.Call{THook}"/>.</summary>
internal interface IComponentHook
{
    void Call(Component c);
    /// <summary>The hook's name, as log lines and profiles give it.</summary>
    string Name { get; }
}

internal readonly struct CreateHook : IComponentHook { public void Call(Component c) => c.OnCreate(); public string Name => "OnCreate"; }
internal readonly struct EnableHook : IComponentHook { public void Call(Component c) => c.OnEnable(); public string Name => "OnEnable"; }
internal readonly struct DisableHook : IComponentHook { public void Call(Component c) => c.OnDisable(); public string Name => "OnDisable"; }
internal readonly struct DestroyHook : IComponentHook { public void Call(Component c) => c.OnDestroy(); public string Name => "OnDestroy"; }
internal readonly struct StartHook : IComponentHook { public void Call(Component c) => c.OnStart(); public string Name => "OnStart"; }
internal readonly struct FrameHook : IComponentHook { public void Call(Component c) => c.OnFrame(); public string Name => "OnFrame"; }
internal readonly struct PhysicsHook : IComponentHook { public void Call(Component c) => c.OnPhysicsStep(); public string Name => "OnPhysicsStep"; }
internal readonly struct LateHook : IComponentHook { public void Call(Component c) => c.OnLateFrame(); public string Name => "OnLateFrame"; }
internal readonly struct AppQuitHook : IComponentHook { public void Call(Component c) => c.OnAppQuit(); public string Name => "OnAppQuit"; }

internal readonly struct AppPauseHook(bool paused) : IComponentHook
{
    public void Call(Component c) => c.OnAppPause(paused);
    public string Name => "OnAppPause";
}

internal readonly struct TriggerEnterHook(Collider other) : IComponentHook
{
    public void Call(Component c) => c.OnTriggerEnter(other);
    public string Name => "OnTriggerEnter";
}

internal readonly struct CollisionEnterHook(Contact contact) : IComponentHook
{
    public void Call(Component c) => c.OnCollisionEnter(contact);
    public string Name => "OnCollisionEnter";
}
