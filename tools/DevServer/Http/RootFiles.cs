using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.FileProviders.Physical;
using Microsoft.Extensions.Primitives;

namespace DevServer.Http;

/// <summary>
/// The files under the server's root folder, for a root that may not exist yet when the server starts (tests
/// start the server first and write its files later). Containment in the root is the physical provider's.
/// </summary>
internal sealed class RootFiles : IFileProvider, IDisposable
{
    private readonly string root;
    private readonly object gate = new();
    private PhysicalFileProvider? files;

    public RootFiles(string root)
    {
        this.root = root;
    }

    public IFileInfo GetFileInfo(string subpath)
    {
        var info = Files()?.GetFileInfo(subpath);
        if (info == null || !info.Exists)
            return new NotFoundFileInfo(subpath);
        // The physical provider describes a link by the link itself (its length is that of the target's name, so
        // the answer would break off); a link is served as the file it leads to, as static web servers do.
        if (info.PhysicalPath is { } path && File.ResolveLinkTarget(path, returnFinalTarget: true) is { } target)
            return target is FileInfo { Exists: true } file ? new PhysicalFileInfo(file) : new NotFoundFileInfo(subpath);
        return info;
    }

    public IDirectoryContents GetDirectoryContents(string subpath) => Files()?.GetDirectoryContents(subpath) ?? NotFoundDirectoryContents.Singleton;

    public IChangeToken Watch(string filter) => NullChangeToken.Singleton;

    public void Dispose()
    {
        lock (gate)
            files?.Dispose();
    }

    private PhysicalFileProvider? Files()
    {
        lock (gate)
        {
            if (files == null && Directory.Exists(root))
                files = new PhysicalFileProvider(root);
            return files;
        }
    }
}
