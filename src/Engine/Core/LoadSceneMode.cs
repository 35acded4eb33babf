namespace Engine.Core;

public enum LoadSceneMode
{
    /// <summary>Destroys every object that is not kept across loads, then builds the new scene.</summary>
    Single,

    /// <summary>Builds the new scene beside the loaded ones.</summary>
    Additive,
}
