/*
 * Picks a free loopback port, writes a configuration for it into the workshop and runs nginx as a
 * child process until disposed.
 */
using System.Net;
using System.Net.Sockets;

namespace Quillmere.Support;

/// <summary>A workshop's site, served unchanged by nginx on loopback.</summary>
public sealed class Nginx : IDisposable
{
    private readonly Child _process;

    public Nginx(Workshop shop)
    {
        EndPoint address;
        // Port 0 makes the system choose a free port. The probe has to be closed before nginx
        // starts, or nginx could not bind the address.
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            address = probe.LocalEndpoint;
        }

        var settings = shop.Write("nginx/nginx.conf", $$"""
            daemon off; master_process off; pid nginx.pid; error_log stderr notice;
            events {}
            http {
              access_log off; sendfile on;
              client_body_temp_path tmp; proxy_temp_path tmp; fastcgi_temp_path tmp; uwsgi_temp_path tmp; scgi_temp_path tmp;
              server { listen {{address}}; root {{shop.Site}}; }
            }
            """);
        _process = new Child(File.Exists("/usr/sbin/nginx") ? "/usr/sbin/nginx" : "nginx", ["-p", shop["nginx"], "-c", settings]);
        // The relative pid path resolves against the -p folder, which is why the file is looked
        // for there.
        _process.WaitUntil(() => File.Exists(shop["nginx/nginx.pid"]), "nginx listening");
        Url = $"http://{address}";
    }

    public string Url { get; }

    public void Dispose() => _process.Dispose();
}
