namespace Tarn;

/// <summary>An action the scene can start on a humanoid (the action triggers): what a humanoid's default action and current trigger are.</summary>
public interface IHumanoidAction
{
    void SetAction();
}
