using Microsoft.Extensions.FileProviders;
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

    public IFileInfo GetFileInfo(string subpath) => Files()?.GetFileInfo(subpath) ?? new NotFoundFileInfo(subpath);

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
