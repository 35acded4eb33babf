/*
 * Holds two lists for the binding generator: the types to bind and the members to leave out of
 * them. Both are plain data, with no logic here.
 */
namespace Host.Scripting.Support;

/// <summary>
/// Which types of the skeletal-animation runtime get script bindings, and the members left out. Read when
/// bindings are generated, never at run time.
/// </summary>
public static class SkeletalAnimWrapConfig
{
    /// <summary>
    /// Types are given as full names in text, so the compiler does not notice a misspelled or
    /// renamed one. A generic type needs the runtime's arity suffix: the last entry ends in 1
    /// because ExposedList has one type parameter, and it names the open type, not one particular
    /// element type.
    /// </summary>
    public static readonly List<string> listLuaCallCS =
    [
        "SkeletalAnim.SkeletonUIGraphic",
        "SkeletalAnim.SkeletonMeshRenderer",
        "SkeletalAnim.AnimatedSkeleton",
        "SkeletalAnim.AnimatedSkeleton",
        "SkeletalAnim.BoneFollower",
        "SkeletalAnim.PointFollower",
        "SkeletalAnim.SkeletonPartsRenderer",
        "SkeletalAnim.SkeletonRenderSeparator",
        "SkeletalAnim.SkeletonDataAsset",
        "SkeletalAnim.Skeleton",
        "SkeletalAnim.SkeletonData",
        "SkeletalAnim.Bone",
        "SkeletalAnim.BoneData",
        "SkeletalAnim.Slot",
        "SkeletalAnim.SlotData",
        "SkeletalAnim.Skin",
        "SkeletalAnim.Attachment",
        "SkeletalAnim.Atlas",
        "SkeletalAnim.Animation",
        "SkeletalAnim.AnimationState",
        "SkeletalAnim.AnimationStateData",
        "SkeletalAnim.TrackEntry",
        "SkeletalAnim.Event",
        "SkeletalAnim.EventData",
        "SkeletalAnim.BlendMode",
        "SkeletalAnim.MathUtils",
        "SkeletalAnim.AttachmentCloning",
        "SkeletalAnim.AttachmentRegions",
        "SkeletalAnim.AtlasHelpers",
        "SkeletalAnim.ExposedList`1",
    ];

    /// <summary>
    /// Each pair gives a type's full name, spelled as in the list above, and a bare member name. No
    /// parameter types are stored, so an entry cannot single out one overload of a method.
    /// </summary>
    public static readonly List<(string Type, string Member)> listBlack =
    [
        ("SkeletalAnim.SkeletonMeshRenderer", "Start"),
        ("SkeletalAnim.SkeletonMeshRenderer", "EditorSyncSkins"),
        ("SkeletalAnim.SkeletonMeshRenderer", "EditorSyncSkinsInChildren"),
        ("SkeletalAnim.SkeletonMeshRenderer", "EditorFixStencilMaterials"),
        ("SkeletalAnim.SkeletonMeshRenderer", "EditorFixStencilMeshes"),
        ("SkeletalAnim.SkeletonMeshRenderer", "EditorFixStencilSettings"),
        ("SkeletalAnim.SkeletonMeshRenderer", "EditorFixStoredOverrides"),
        ("SkeletalAnim.SkeletonMeshRenderer", "EditorFixStoredOverridesInChildren"),
    ];
}
