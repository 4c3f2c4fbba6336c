using System.Reflection;
using BrickVolley.Engine;
using Microsoft.Extensions.Logging;
using OpenTelemetry;
using OpenTelemetry.Exporter;
using OpenTelemetry.Logs;
using OpenTelemetry.Resources;
using MsLogLevel = Microsoft.Extensions.Logging.LogLevel;

namespace BrickVolley.Desktop;

/// <summary>
/// Exports analytics events as OpenTelemetry log records over OTLP/HTTP (protobuf) to a collector. Each event is one
/// record: the body is the event's name, its attributes the event's source and parameters. Records wait in the SDK's
/// bounded batch queue and are sent from its own thread, so <see cref="Send"/> never waits on the network; a full
/// queue drops records. The only identifier sent is the game's random install id (as service.instance.id): the
/// resource is built empty, without host, process or user details. A collector that cannot be reached costs one log
/// line per outage.
/// </summary>
internal sealed class OtlpExport : IDisposable
{
    public const int MaxQueueSize = 2048;
    const int MaxBatchSize = 256;
    const int RequestTimeoutMs = 5000;
    const int ShutdownWaitMs = 2000;

    readonly OpenTelemetrySdk _sdk;
    readonly ILogger _logger;
    readonly ExportWatch _watch;

    /// <param name="logsUrl">The collector's logs receiver (see <see cref="ServiceEndpoints.CollectorLogsUrl"/>).</param>
    /// <param name="installId">The game's random install id.</param>
    /// <param name="batchDelay">How long records gather before a batch is sent.</param>
    /// <param name="headers">Request headers for a collector that wants a key, as <see cref="ServiceEndpoints.OtelHeaders"/> gives them.</param>
    public OtlpExport(Uri logsUrl, string installId, TimeSpan? batchDelay = null, string? headers = null)
    {
        _watch = new ExportWatch(logsUrl.GetLeftPart(UriPartial.Authority));
        var version = typeof(OtlpExport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        var resource = ResourceBuilder.CreateEmpty()
            .AddService("brickvolley", serviceVersion: version, autoGenerateServiceInstanceId: false, serviceInstanceId: installId)
            .AddTelemetrySdk();
        int delayMs = (int)(batchDelay ?? TimeSpan.FromSeconds(5)).TotalMilliseconds;
        _sdk = OpenTelemetrySdk.Create(builder => builder.WithLogging(
            logging => logging.SetResourceBuilder(resource).AddOtlpExporter((exporter, processor) =>
            {
                exporter.Endpoint = logsUrl;
                exporter.Protocol = OtlpExportProtocol.HttpProtobuf;
                // Always ours: the exporter would otherwise read the variable itself, unchecked.
                exporter.Headers = headers ?? "";
                exporter.TimeoutMilliseconds = RequestTimeoutMs;
                exporter.HttpClientFactory = () => new HttpClient(_watch.Handler()) { Timeout = TimeSpan.FromMilliseconds(RequestTimeoutMs) };
                processor.ExportProcessorType = ExportProcessorType.Batch;
                processor.BatchExportProcessorOptions = new BatchExportLogRecordProcessorOptions
                {
                    MaxQueueSize = MaxQueueSize,
                    MaxExportBatchSize = MaxBatchSize,
                    ScheduledDelayMilliseconds = Math.Max(1, delayMs),
                    ExporterTimeoutMilliseconds = RequestTimeoutMs,
                };
            }),
            options =>
            {
                options.IncludeFormattedMessage = true;
                options.IncludeScopes = false;
            }));
        _logger = _sdk.GetLoggerFactory().CreateLogger("BrickVolley.Analytics");
        Log.Info($"Analytics are also exported to the collector at {_watch.Where}.");
    }

    volatile bool _sending = true;

    /// <summary>The player's usage-data switch: while false nothing is queued, so nothing is sent.</summary>
    public bool Sending
    {
        get => _sending;
        set => _sending = value;
    }

    /// <summary>Queues one event for export; any thread, never blocks.</summary>
    public void Send(string source, string name, IReadOnlyDictionary<string, object?>? parameters)
    {
        if (!_sending) return;
        var attributes = new List<KeyValuePair<string, object?>>(2 + (parameters?.Count ?? 0))
        {
            new("event.name", name),
            new("event.source", source),
        };
        if (parameters is not null)
            foreach (var p in parameters) attributes.Add(new(p.Key, p.Value));
        _logger.Log(MsLogLevel.Information, new EventId(0, name), attributes, null, (_, _) => name);
    }

    /// <summary>Sends what is queued now, waiting at most <paramref name="timeoutMs"/>; false when it did not finish in time.</summary>
    public bool Flush(int timeoutMs) => _sdk.LoggerProvider.ForceFlush(timeoutMs);

    public void Dispose()
    {
        // The SDK sends what is left on shutdown; a dead collector must not hold the game's exit for long.
        var shutdown = Task.Run(_sdk.Dispose);
        if (!shutdown.Wait(ShutdownWaitMs)) Log.Warning("Analytics still queued for the collector were dropped at exit.");
    }

    /// <summary>Watches the exporter's requests: one warning when the collector fails, one line when it is back.</summary>
    sealed class ExportWatch
    {
        int _down;

        public ExportWatch(string where) { Where = where; }

        public string Where { get; }

        public HttpMessageHandler Handler() => new Watching(this, new SocketsHttpHandler
        {
            ConnectTimeout = TimeSpan.FromSeconds(3),
            AllowAutoRedirect = false,
            UseProxy = false,
        });

        void Failed(string why)
        {
            if (Interlocked.Exchange(ref _down, 1) == 0)
                Log.Warning($"Analytics export to the collector at {Where} failed ({why}); events stay in the local event log and export goes on trying.");
        }

        void Succeeded()
        {
            if (Interlocked.Exchange(ref _down, 0) == 1) Log.Info($"Analytics export to the collector at {Where} works again.");
        }

        void Observe(HttpResponseMessage response)
        {
            if (response.IsSuccessStatusCode) Succeeded();
            else Failed("HTTP " + (int)response.StatusCode);
        }

        sealed class Watching(ExportWatch watch, HttpMessageHandler inner) : DelegatingHandler(inner)
        {
            protected override HttpResponseMessage Send(HttpRequestMessage request, CancellationToken cancellationToken)
            {
                try
                {
                    var response = base.Send(request, cancellationToken);
                    watch.Observe(response);
                    return response;
                }
                catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
                {
                    watch.Failed(e is OperationCanceledException ? "timed out" : e.Message);
                    throw;
                }
            }

            protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
            {
                try
                {
                    var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
                    watch.Observe(response);
                    return response;
                }
                catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
                {
                    watch.Failed(e is OperationCanceledException ? "timed out" : e.Message);
                    throw;
                }
            }
        }
    }
}
