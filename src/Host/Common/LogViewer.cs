/*
 * Each setting lives in a field that is mirrored to the engine's preferences: a setter changes the
 * field, writes its key and saves at once. OnEnable goes the other way and replaces a field only
 * when something usable is stored. The field initialisers therefore act as defaults until then.
 */
using Engine.Core;
using Engine.IO;

namespace Host.Common;

/// <summary>
/// The in-game log viewer's remote-debugging settings, kept in the preferences; the Lua host starts the remote
/// debugger with them when the switch is on.
/// </summary>
public class LogViewer : Behaviour
{
    private const string EnabledKey = "Reporter_isRemoteDebugEnabled";
    private const string AddressKey = "Reporter_remoteDebugIP";
    private const string PortKey = "Reporter_remoteDebugPort";

    private bool remoteDebugEnabled;
    private string remoteDebugAddress = "127.0.0.1";
    private string remoteDebugPort = "8818";

    public bool RemoteDebugEnabled
    {
        get => remoteDebugEnabled;
        set
        {
            remoteDebugEnabled = value;
            Preferences.SetInt(EnabledKey, value ? 1 : 0);
            Preferences.Save();
        }
    }

    public string RemoteDebugAddress
    {
        get => remoteDebugAddress;
        set
        {
            // Null becomes empty text, so readers of the property never get null.
            remoteDebugAddress = value ?? "";
            Preferences.SetString(AddressKey, remoteDebugAddress);
            Preferences.Save();
        }
    }

    public string RemoteDebugPort
    {
        get => remoteDebugPort;
        set
        {
            remoteDebugPort = value ?? "";
            Preferences.SetString(PortKey, remoteDebugPort);
            Preferences.Save();
        }
    }

    protected override void OnEnable()
    {
        // The -1 stands for a switch never stored and keeps the field; a stored 1 turns it on, any
        // other value off.
        var enabled = Preferences.GetInt(EnabledKey, -1);
        if (enabled != -1)
            remoteDebugEnabled = enabled == 1;
        // Text of length 0 counts as nothing stored and leaves the field alone.
        var address = Preferences.GetString(AddressKey, "");
        if (address.Length > 0)
            remoteDebugAddress = address;
        var port = Preferences.GetString(PortKey, "");
        if (port.Length > 0)
            remoteDebugPort = port;
    }
}
