using Engine.Hotfix;
using Engine.IO;
using Host.Common;
using EngineBundle = Engine.Assets.AssetBundle;

namespace AssetBundles;

/// <summary>
/// One file or web request (a GET with a 30-second time-out). With <see cref="noCache"/> false it is a bundle
/// request of the manager, which builds the bundle and disposes it; with true it belongs to the caller.
/// </summary>
[Hotfix]
public class ResourceWebRequester : ResourceAsyncOperation
{
    public static readonly Queue<ResourceWebRequester> pool = new();
    public static int sequence;

    public WebRequest? www;
    public bool isOver;

    /// <summary>The most bytes the body may hold, for a download whose size is known; set before the pump starts it.</summary>
    public long? maxBytes;

    private string? failure;
    private string? location;
    // The request is for a bundle file whose location (the stored copy if there is one, else the package's) is
    // decided when it starts, or when its url is read first, whichever comes first: a queued request holds no URL.
    // Cleared only once the location is known, so a lookup that threw is asked again; the first location found is
    // the one kept, so reads on two threads at once answer the same address.
    private volatile bool locateWhenNeeded;

    public ResourceWebRequester(int sequence) => Sequence = sequence;

    public int Sequence { get; private set; }

    public bool noCache { get; private set; }

    /// <summary>The request's key; for bundle requests the bundle name.</summary>
    public string? assetbundleName { get; private set; }

    /// <summary>The address the request reads; for a bundle file, fixed at its first read or at the start.</summary>
    public string? url
    {
        get
        {
            if (locateWhenNeeded)
            {
                Interlocked.CompareExchange(ref location, AssetBundleUtility.GetAssetBundleFileUrl(assetbundleName!), null);
                locateWhenNeeded = false;
            }

            return location;
        }
    }

    public string? error => failure ?? (string.IsNullOrEmpty(www?.Error) ? null : www.Error);

    public byte[]? bytes => www?.Bytes;

    public string? text => www?.Text;

    /// <summary>A bundle built anew from <see cref="bytes"/> on every read; none for a failed request or a body that is no bundle.</summary>
    public EngineBundle? assetbundle => www == null || error != null ? null : EngineBundle.LoadFromMemory(www.Bytes);

    public static ResourceWebRequester Get()
    {
        if (pool.TryDequeue(out var reused))
        {
            reused.Reuse();
            return reused;
        }

        return new ResourceWebRequester(++sequence);
    }

    public static void Recycle(ResourceWebRequester creater)
    {
        creater.IsPooled = true;
        pool.Enqueue(creater);
    }

    public void Init(string name, string url, bool noCache)
    {
        assetbundleName = name;
        location = url;
        locateWhenNeeded = false;
        this.noCache = noCache;
        www = null;
        isOver = false;
        failure = null;
        maxBytes = null;
    }

    /// <summary>As <see cref="Init"/>, for the bundle file <paramref name="name"/>, located only when needed.</summary>
    internal void InitLocatedLater(string name, bool noCache)
    {
        Init(name, "", noCache);
        location = null;
        locateWhenNeeded = true;
    }

    public void Start()
    {
        www = WebRequest.Get(url);
        if (www == null)
        {
            Logger.LogError("New www failed!!!");
            isOver = true;
            return;
        }

        www.Timeout = 30;
        www.MaxBytes = maxBytes;
        www.Send();
    }

    public override void Update()
    {
        if (isOver || www == null || !www.IsDone)
            return;
        isOver = true;
        var failure = error;
        if (failure != null)
            Logger.LogError(failure + " @" + url);
    }

    public override bool IsDone() => isOver;

    internal override void Fail(string reason)
    {
        base.Fail(reason);
        failure = reason;
        isOver = true;
    }

    public override float Progress() => isOver ? 1f : www == null ? 0f : www.DownloadProgress;

    public override void Dispose()
    {
        if (!BeginDispose())
            return;
        isOver = true;
        www?.Dispose();
        www = null;
        if (ReadyForPool())
            Recycle(this);
    }
}
