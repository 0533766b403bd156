using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.FileProviders;
using Microsoft.Extensions.Hosting;

namespace Quillmere.Publisher;

/// <summary>A site on loopback, with the cache headers that a real host should send.</summary>
internal static class SiteServer
{
    public static void Run(string folder, int port, int kibPerSecond, TextWriter output)
    {
        if (!Directory.Exists(folder))
        {
            throw new DirectoryNotFoundException($"There is no folder {folder}.");
        }

        ArgumentOutOfRangeException.ThrowIfNegative(kibPerSecond, "--rate");
        var builder = WebApplication.CreateEmptyBuilder(new());
        builder.WebHost.UseKestrelCore().ConfigureKestrel(server => server.Listen(IPAddress.Loopback, port));
        builder.WebHost.UseShutdownTimeout(TimeSpan.FromSeconds(1));
        using var app = builder.Build();
        if (kibPerSecond > 0)
        {
            app.Use((context, next) =>
            {
                context.Features.Set<IHttpResponseBodyFeature>(new SlowBody(context.Response.Body, kibPerSecond * 1024L));
                return next(context);
            });
        }

        app.UseStaticFiles(new StaticFileOptions
        {
            FileProvider = new PhysicalFileProvider(Path.GetFullPath(folder)),
            ServeUnknownFileTypes = true,
            DefaultContentType = "application/octet-stream",
            OnPrepareResponse = file => file.Context.Response.Headers.CacheControl =
                file.File.Name.EndsWith(".bundle", StringComparison.Ordinal) ? "public, max-age=31536000, immutable" : "no-cache",
        });
        app.Start();
        output.WriteLine($"Serving {folder} at {app.Urls.Single()}");
        app.WaitForShutdown();
    }

    /// <summary>Sends files in slices, as a slow connection would.</summary>
    private sealed class SlowBody(Stream stream, long bytesPerSecond) : StreamResponseBodyFeature(stream)
    {
        private const int SlicesPerSecond = 50;

        public override async Task SendFileAsync(string path, long offset, long? count, CancellationToken cancellationToken)
        {
            var end = offset + count ?? new FileInfo(path).Length;
            var slice = bytesPerSecond / SlicesPerSecond;
            using var ticks = new PeriodicTimer(TimeSpan.FromSeconds(1.0 / SlicesPerSecond));
            do
            {
                await base.SendFileAsync(path, offset, Math.Min(slice, end - offset), cancellationToken);
                offset += slice;
            }
            while (offset < end && await ticks.WaitForNextTickAsync(cancellationToken));
        }
    }
}
