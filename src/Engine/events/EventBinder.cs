/*
 * Resolves an operation name by reflection and wraps the match, with its target and constant, in a
 * parameterless Action. Bind gathers the candidate methods and property setter, then takes the
 * first whose parameter fits the argument's kind. Curry closes over types known at compile time,
 * while CurryObject handles reference types known only at run time. EventCall runs this in its
 * constructor, so a call that matches nothing fails when it is added, not when the event is
 * raised.
 */
using System.Reflection;

namespace Brackwater.Engine.Events;

/// <summary>
/// Turns (target, operation name, constant argument) into a delegate once, so invoking an
/// event list later costs a delegate call per entry and allocates nothing.
/// Operations are public methods with no parameter or one parameter of the argument's
/// type, or public property setters.
/// </summary>
public static class EventBinder
{
    public static Action Bind(object? target, string operation, EventArgument argument)
    {
        if (target is null)
        {
            throw new EventBindingException($"call of '{operation}' has no target");
        }

        var type = target.GetType();
        var candidates = new List<MethodInfo>();
        foreach (var m in type.GetMethods(BindingFlags.Instance | BindingFlags.Public))
        {
            // An open generic method has no concrete parameter type to bind, and an event call
            // carries at most one argument.
            if (m.Name == operation && !m.IsGenericMethodDefinition && m.GetParameters().Length <= 1)
            {
                candidates.Add(m);
            }
        }

        var prop = type.GetProperty(operation, BindingFlags.Instance | BindingFlags.Public);
        // The setter's own method name is "set_" plus the property name, so the loop above does
        // not find it under the name the designer gave. A private setter is left out.
        if (prop?.SetMethod is { IsPublic: true } setter)
        {
            candidates.Add(setter);
        }

        if (candidates.Count == 0)
        {
            throw new EventBindingException($"{type.Name} has no public operation '{operation}'");
        }

        foreach (var m in candidates)
        {
            var ps = m.GetParameters();
            if (argument.Kind == EventArgumentKind.None)
            {
                if (ps.Length == 0)
                {
                    return (Action)Delegate.CreateDelegate(typeof(Action), target, m);
                }

                // Without an argument only a parameterless overload will do; a setter is passed
                // over here because it takes a value.
                continue;
            }

            if (ps.Length != 1)
            {
                continue;
            }

            var pt = ps[0].ParameterType;
            switch (argument.Kind)
            {
                case EventArgumentKind.Int when pt == typeof(int):
                    return Curry(target, m, argument.IntValue);
                case EventArgumentKind.Float when pt == typeof(float):
                    return Curry(target, m, argument.FloatValue);
                // A whole number widens to a float parameter, so 3 arrives as 3f. There is no case
                // the other way: a float argument never binds to an int parameter.
                case EventArgumentKind.Int when pt == typeof(float):
                    return Curry(target, m, (float)argument.IntValue);
                case EventArgumentKind.String when pt == typeof(string):
                    return Curry(target, m, argument.StringValue);
                case EventArgumentKind.Bool when pt == typeof(bool):
                    return Curry(target, m, argument.BoolValue);
                // A null reference fits whichever reference-type parameter comes first; a non-null
                // one must be an instance of the parameter type.
                case EventArgumentKind.Object when !pt.IsValueType && (argument.ObjectValue is null || pt.IsInstanceOfType(argument.ObjectValue)):
                    return CurryObject(target, m, pt, argument.ObjectValue);
                // A scene object given where a component is expected stands for its component of
                // that type. The lookup happens once, at binding, so later calls keep using the
                // component found here.
                case EventArgumentKind.Object when argument.ObjectValue is SceneObject so && typeof(Component).IsAssignableFrom(pt):
                    var comp = so.GetComponent(pt);
                    if (comp is not null)
                    {
                        return CurryObject(target, m, pt, comp);
                    }

                    // No such component: this leaves only the switch, and the loop goes on to the
                    // next overload.
                    break;
            }
        }

        // Reached when the name exists but no overload fits; the message lists what each candidate
        // takes, for example "Int32 or no argument".
        var wanted = string.Join(" or ", candidates.Select(Describe));
        throw new EventBindingException($"{type.Name}.{operation} does not take {DescribeArgument(argument)} (it takes {wanted})");
    }

    private static Action Curry<T>(object target, MethodInfo m, T value)
    {
        var d = (Action<T>)Delegate.CreateDelegate(typeof(Action<T>), target, m);
        // The value is held in its own type by the closure, so raising the event neither boxes it
        // nor uses reflection.
        return () => d(value);
    }

    private static Action CurryObject(object target, MethodInfo m, Type pt, object? value)
    {
        // The parameter type is known only now, so CurryTyped is closed over it by reflection, a
        // cost paid once per binding. The lookup flags match a private static method and must
        // change with its visibility. Bind passes only reference types, as the class constraint
        // demands.
        var generic = typeof(EventBinder).GetMethod(nameof(CurryTyped), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(pt);
        return (Action)generic.Invoke(null, [target, m, value])!;
    }

    private static Action CurryTyped<T>(object target, MethodInfo m, object? value)
        where T : class
    {
        var d = (Action<T?>)Delegate.CreateDelegate(typeof(Action<T?>), target, m);
        // Cast once here, so the returned delegate does no type check of its own per call.
        var typed = (T?)value;
        return () => d(typed);
    }

    private static string Describe(MethodInfo m)
    {
        var ps = m.GetParameters();
        return ps.Length == 0 ? "no argument" : ps[0].ParameterType.Name;
    }

    private static string DescribeArgument(EventArgument a) => a.Kind switch
    {
        EventArgumentKind.None => "no argument",
        EventArgumentKind.Object => "an object reference" + (a.ObjectValue is null ? string.Empty : " to " + a.ObjectValue.GetType().Name),
        _ => "a " + a.Kind.ToString().ToLowerInvariant() + " argument",
    };
}
