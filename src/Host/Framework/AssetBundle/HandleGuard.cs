using Host.Common;

namespace AssetBundles;

/// <summary>
/// Runs one handle's step for the pump. A step that throws (a script's replacement, or a handle a script broke)
/// ends that handle as a failure, logged once, so the pump goes on with the others. Kept apart because every
/// manager member has a hot-fix slot.
/// </summary>
internal static class HandleGuard
{
    public static void Update(ResourceAsyncOperation handle)
    {
        try
        {
            handle.Update();
        }
        catch (Exception e)
        {
            Failed(handle, "update", e);
        }
    }

    public static void Start(ResourceWebRequester request)
    {
        try
        {
            request.Start();
        }
        catch (Exception e)
        {
            Failed(request, "start", e);
        }
    }

    private static void Failed(ResourceAsyncOperation handle, string step, Exception e)
    {
        var name = handle switch
        {
            BaseAssetBundleAsyncLoader bundle => bundle.assetbundleName,
            AssetAsyncLoader asset => asset.AssetName,
            ResourceWebRequester request => request.assetbundleName,
            _ => null,
        };
        Logger.LogError("{0} of {1} threw in its {2} and ends as a failure: {3}", handle.GetType().Name, name ?? "(none)", step, e);
        handle.Fail(e.Message);
    }
}
