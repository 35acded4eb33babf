namespace LuaBinding;

/// <summary>
/// Supplies a module's bytes, or null when this loader does not have it. The loader may rewrite
/// <paramref name="filepath"/>; the rewritten text names the chunk in error messages.
/// A loader that wants <c>require</c> to fail with a message throws <see cref="LuaLoaderException"/>.
/// </summary>
public delegate byte[]? CustomLoader(ref string filepath);
