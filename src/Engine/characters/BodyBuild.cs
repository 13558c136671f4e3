namespace Brackwater.Engine.Characters;

/// <summary>Body proportions of a generated humanoid.</summary>
public enum BodyBuild
{
    Girl,
    Boy,
    Woman,
    Man,
}
