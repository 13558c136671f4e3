using System.Reflection;

namespace Brackwater.Engine;

/// <summary>
/// Runs one piece of frame work (a component hook, a system phase, a routine step, a delayed
/// call) so that its failure is logged and the frame goes on, and, while the allocation profile
/// is on, charges what it allocated to its site. The description of a failure is built only
/// when one happens; with static delegates nothing here allocates.
/// </summary>
internal static class Guarded
{
    /// <summary>Runs <paramref name="work"/> on <paramref name="subject"/>; returns false when it threw (and was logged).</summary>
    public static bool Call<T>(T subject, Action<T> work, Type site, string what, Func<T, string, string> describe)
        where T : class
    {
        bool profiled = AllocationProfile.Enabled;
        long mark = profiled ? AllocationProfile.Begin() : 0;
        bool ok = true;
        try
        {
            work(subject);
        }
        catch (Exception e)
        {
            ok = false;
            Report(e, describe(subject, what));
        }

        if (profiled)
        {
            AllocationProfile.End(site, mark);
        }

        return ok;
    }

    /// <summary>Runs <paramref name="work"/> on <paramref name="subject"/> with an argument passed by value, so a static delegate needs no capture.</summary>
    public static bool Call<T, TArg>(T subject, TArg arg, Action<T, TArg> work, Type site, string what, Func<T, string, string> describe)
        where T : class
    {
        bool profiled = AllocationProfile.Enabled;
        long mark = profiled ? AllocationProfile.Begin() : 0;
        bool ok = true;
        try
        {
            work(subject, arg);
        }
        catch (Exception e)
        {
            ok = false;
            Report(e, describe(subject, what));
        }

        if (profiled)
        {
            AllocationProfile.End(site, mark);
        }

        return ok;
    }

    /// <summary>As the call with an argument, for a failure whose description names the argument too.</summary>
    public static bool Call<T, TArg>(T subject, TArg arg, Action<T, TArg> work, Type site, string what, Func<T, TArg, string, string> describe)
        where T : class
    {
        bool profiled = AllocationProfile.Enabled;
        long mark = profiled ? AllocationProfile.Begin() : 0;
        bool ok = true;
        try
        {
            work(subject, arg);
        }
        catch (Exception e)
        {
            ok = false;
            Report(e, describe(subject, arg, what));
        }

        if (profiled)
        {
            AllocationProfile.End(site, mark);
        }

        return ok;
    }

    /// <summary>Asks <paramref name="work"/> a yes-or-no question of <paramref name="subject"/>; returns false when it threw (and was logged).</summary>
    public static bool Ask<T>(T subject, Func<T, bool> work, Type site, string what, Func<T, string, string> describe, out bool answer)
        where T : class
    {
        bool profiled = AllocationProfile.Enabled;
        long mark = profiled ? AllocationProfile.Begin() : 0;
        bool ok = true;
        try
        {
            answer = work(subject);
        }
        catch (Exception e)
        {
            ok = false;
            answer = false;
            Report(e, describe(subject, what));
        }

        if (profiled)
        {
            AllocationProfile.End(site, mark);
        }

        return ok;
    }

    /// <summary>The usual description of a component's failure: what failed, of which type, on which object.</summary>
    public static string OfComponent(Component c, string what) => $"{what} of {c.GetType().Name} on '{c.Object.Path}'";

    /// <summary>A description that names the object a component is on after the given words.</summary>
    public static string OnObject(Component c, string what) => what + c.Object.Name;

    /// <summary>A description that is the given words alone.</summary>
    public static string AsIs<T>(T subject, string what) => what;

    // An operation called by name fails inside the reflection call; the log names the real fault.
    private static void Report(Exception e, string description) =>
        Log.Error(e is TargetInvocationException { InnerException: { } inner } ? inner : e, description);
}
