namespace Brackwater.Engine;

/// <summary>
/// A component whose costly set-up (building a model, binding a rig) is better paid while its
/// hierarchy is being built than on the frame its hidden object is first shown. Objects that
/// wake inactive have this called once, before anything shows them; active ones are created as
/// usual and never see it.
/// </summary>
public interface IPreparedWhileHidden
{
    void PrepareWhileHidden();
}
