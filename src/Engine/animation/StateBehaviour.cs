using System.Reflection;

namespace Brackwater.Engine.Animation;

/// <summary>
/// Logic attached to a state of a controller. The controller holds a template; every animator
/// playing the controller gets its own copy (designer fields copied), so run-time fields are
/// per character. Enter runs when the state starts (also at the start of a transition into it),
/// update on each evaluation while it plays, move on each root-motion step, exit when it has
/// fully stopped playing.
/// </summary>
public abstract class StateBehaviour
{
    private static readonly Dictionary<string, Type?> TypesByName = new(StringComparer.Ordinal);

    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateUpdate(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateMove(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>A fresh instance carrying this template's designer fields.</summary>
    internal StateBehaviour CopyForAnimator()
    {
        var copy = (StateBehaviour)Activator.CreateInstance(GetType(), nonPublic: true)!;
        FieldCopier.CopyFields(this, copy, new CopyMap());
        return copy;
    }

    /// <summary>
    /// Finds a behaviour class by its name (short or namespace-qualified) among the loaded
    /// assemblies, so content can attach game behaviours without the engine knowing them.
    /// </summary>
    public static Type? ResolveType(string typeName)
    {
        lock (TypesByName)
        {
            if (TypesByName.TryGetValue(typeName, out var cached))
            {
                return cached;
            }

            Type? found = null;
            foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
            {
                Type[] types;
                try
                {
                    types = asm.GetTypes();
                }
                catch (ReflectionTypeLoadException e)
                {
                    types = e.Types.Where(static t => t is not null).ToArray()!;
                }

                foreach (var t in types)
                {
                    if (!t.IsAbstract && typeof(StateBehaviour).IsAssignableFrom(t) && (t.Name == typeName || t.FullName == typeName))
                    {
                        found = t;
                        break;
                    }
                }

                if (found is not null)
                {
                    break;
                }
            }

            if (found is not null)
            {
                TypesByName[typeName] = found;
            }

            return found;
        }
    }
}
