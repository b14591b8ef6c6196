using System.Net;

namespace Curbside.Platform.Downloads;

/// <summary>
/// One HTTP GET of an archive into a temporary file, conditional on the validators of the copy already
/// held (ETag, Last-Modified). Never throws: every way a download can go wrong (no such host, a refused
/// connection, an HTTP error, a timeout, a body cut short or too large) comes back as a failure with a
/// one-line reason, and the temporary file is gone then.
/// </summary>
public sealed class ArchiveFetcher
{
    private readonly HttpClient _client;
    private readonly TimeSpan _timeout;
    private readonly ArchiveLimits _limits;

    public ArchiveFetcher(HttpClient client, TimeSpan timeout, ArchiveLimits limits)
    {
        _client = client;
        _timeout = timeout;
        _limits = limits;
    }

    public async Task<FetchResult> FetchAsync(Uri address, string tempFile, string? etag, string? lastModified, CancellationToken cancel)
    {
        if (IsReservedInvalid(address))
        {
            // The reserved ".invalid" names never resolve; asking a resolver anyway would only send the
            // question off the machine.
            return FetchResult.Fail($"{address.Host} does not exist");
        }

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(_timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, address);
            if (!string.IsNullOrEmpty(etag))
            {
                request.Headers.TryAddWithoutValidation("If-None-Match", etag);
            }

            if (!string.IsNullOrEmpty(lastModified))
            {
                request.Headers.TryAddWithoutValidation("If-Modified-Since", lastModified);
            }

            using var response = await _client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            if (response.StatusCode == HttpStatusCode.NotModified)
            {
                return new FetchResult(FetchStatus.NotModified);
            }

            if (!response.IsSuccessStatusCode)
            {
                return FetchResult.Fail($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}".TrimEnd());
            }

            var declared = response.Content.Headers.ContentLength;
            if (declared > _limits.MaxDownloadBytes)
            {
                return FetchResult.Fail($"the archive is {declared} bytes, more than {_limits.MaxDownloadBytes}");
            }

            var written = await CopyToFileAsync(response, tempFile, timeout.Token).ConfigureAwait(false);
            if (written < 0)
            {
                Delete(tempFile);
                return FetchResult.Fail($"the archive is more than {_limits.MaxDownloadBytes} bytes");
            }

            if (declared is { } length && written != length)
            {
                Delete(tempFile);
                return FetchResult.Fail($"the download stopped after {written} of {length} bytes");
            }

            return new FetchResult(FetchStatus.Downloaded, null, response.Headers.ETag?.ToString(), response.Content.Headers.LastModified?.ToString("R"));
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            Delete(tempFile);
            return FetchResult.Fail($"no answer within {_timeout.TotalSeconds:0.#} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or OperationCanceledException or InvalidOperationException)
        {
            Delete(tempFile);
            return FetchResult.Fail(OneLine(e));
        }
    }

    private static bool IsReservedInvalid(Uri address) =>
        address.Host.Equals("invalid", StringComparison.OrdinalIgnoreCase) || address.Host.EndsWith(".invalid", StringComparison.OrdinalIgnoreCase);

    /// <summary>Copies the body, counting; -1 once it passes the limit (the rest is not read).</summary>
    private async Task<long> CopyToFileAsync(HttpResponseMessage response, string tempFile, CancellationToken cancel)
    {
        await using var body = await response.Content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
        await using var file = new FileStream(tempFile, FileMode.Create, FileAccess.Write, FileShare.None, 81920, useAsync: true);
        var buffer = new byte[81920];
        long total = 0;
        int read;
        while ((read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false)) > 0)
        {
            total += read;
            if (total > _limits.MaxDownloadBytes)
            {
                return -1;
            }

            await file.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
        }

        await file.FlushAsync(cancel).ConfigureAwait(false);
        file.Flush(flushToDisk: true);
        return total;
    }

    internal static string OneLine(Exception e)
    {
        var text = e.InnerException is { } inner ? $"{e.Message} ({inner.Message})" : e.Message;
        return text.ReplaceLineEndings(" ");
    }

    internal static void Delete(string file)
    {
        try
        {
            File.Delete(file);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A temporary file we cannot remove is overwritten by the next attempt.
        }
    }
}
