/// <summary>One entry of the level catalogue: the name of the level's scene.</summary>
public sealed class SceneData
{
    public string SceneName = string.Empty;
}
