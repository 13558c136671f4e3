namespace Brackwater.Engine.Cameras;

/// <summary>
/// Feels impulses for the virtual camera or brain on its object: the sum of the shakes in
/// flight on its channels, times <see cref="Gain"/>, is added to that shot's position.
/// </summary>
public sealed class ImpulseListener : Component
{
    /// <summary>The enabled listener on the same object as <paramref name="owner"/>, if there is one.</summary>
    internal static ImpulseListener? EnabledOn(Component owner)
    {
        var listener = owner.GetComponent<ImpulseListener>();
        return listener is not null && listener.Enabled ? listener : null;
    }

    public float Gain = 1f;

    public int ChannelMask = -1;

    private VirtualCamera? _camera;
    private CameraBrain? _brain;

    /// <summary>The displacement this listener adds right now, for an eye at <paramref name="position"/>.</summary>
    public Vector3 Displacement(Vector3 position)
    {
        var system = Runtime.TryGetSystem<CameraSystem>();
        return system is null ? Vector3.Zero : system.ImpulseAt(position, ChannelMask) * Gain;
    }

    protected override void OnEnabled()
    {
        _camera = GetComponent<VirtualCamera>();
        _brain = GetComponent<CameraBrain>();
        if (_camera is not null)
        {
            _camera.Listener = this;
        }

        if (_brain is not null)
        {
            _brain.Listener = this;
        }
    }

    protected override void OnDisabled()
    {
        if (_camera is not null && _camera.Listener == this)
        {
            _camera.Listener = null;
        }

        if (_brain is not null && _brain.Listener == this)
        {
            _brain.Listener = null;
        }
    }
}
