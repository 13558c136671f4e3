using System.Diagnostics.CodeAnalysis;

namespace Brackwater.Engine;

/// <summary>Tests for "this reference points at something that still exists".</summary>
public static class Liveness
{
    public static bool IsAlive([NotNullWhen(true)] this SceneObject? obj) => obj is not null && !obj.IsDestroyed;

    public static bool IsAlive([NotNullWhen(true)] this Component? component) => component is not null && !component.IsDestroyed;
}
