namespace EndToEnd.Tests;

/// <summary>The hot-update setup as a studio ships it: nginx serves the layout, the dev server only the update-list reply.</summary>
public sealed class StaticHostHotUpdateServer() : HotUpdateServer(staticHost: true);
