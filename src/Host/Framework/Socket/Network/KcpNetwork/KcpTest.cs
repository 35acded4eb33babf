using System.Text;
using Engine.Core;

namespace Host.Framework.Socket.Network.KcpNetwork;

/// <summary>
/// A developer's probe of the KCP transport: connects to the developer address, sends a greeting for every press
/// of the space key and logs each message that comes back.
/// </summary>
public class KcpTest : Behaviour
{
    /// <summary>The developer peer; loopback unless a developer points it elsewhere.</summary>
    public string developerHost = "127.0.0.1";

    public int developerPort = 9981;

    private KcpNetwork? knet;
    private bool down;

    internal KcpNetwork? Network => knet;

    protected override void Start()
    {
        knet = new KcpNetwork();
        knet.SetHostPort(developerHost, developerPort);
        knet.Connect();
        knet.KcpReceivePkgHandle += OnMessage;
    }

    protected override void Update()
    {
        if (knet is null)
        {
            return;
        }

        if (Input.GetKeyDown(KeyCode.Space))
        {
            down = !down;
        }

        if (down)
        {
            knet.SendMessage(1, 2, Encoding.UTF8.GetBytes("hello kcp:" + Environment.ProcessId));
            down = false;
        }

        knet.UpdateNetwork();
    }

    private static void OnMessage(int length, int systemId, int msgId, byte[] bytes)
    {
        Debug.Log("len =" + length);
        Debug.Log("_systemId =" + systemId);
        Debug.Log("_msgId =" + msgId);
        Debug.Log("msg =" + Encoding.UTF8.GetString(bytes, 0, length));
    }

    protected override void OnApplicationQuit()
    {
        knet?.Close();
        Debug.Log("closed");
    }
}
