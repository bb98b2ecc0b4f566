using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace AppCore.Backend;

/// <summary>Reads and writes the backend's records by their field names.</summary>
public static class BackendJson
{
    // The records of the start-up and of the claims are read by code written at build time: the reflection-based
    // reader's first use, which a start waits for, builds accessors at run time. Any other record is read that way.
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(BackendJsonContext.Default, new DefaultJsonTypeInfoResolver()),
    };

    /// <summary>
    /// Reads <paramref name="json"/> as a <typeparamref name="T"/>. False, without throwing, when the text is not JSON,
    /// is not such a record, or lacks a member the game reads.
    /// </summary>
    public static bool TryParse<T>(string? json, [NotNullWhen(true)] out T? record) where T : class, IBackendRecord
    {
        record = null;
        if (string.IsNullOrWhiteSpace(json)) return false;
        try
        {
            var read = JsonSerializer.Deserialize<T>(json, Options);
            if (read is null || !read.Complete()) return false;
            record = read;
            return true;
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or ArgumentException or InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>True when <paramref name="json"/> is one complete JSON document.</summary>
    public static bool IsJson(string? json)
    {
        if (string.IsNullOrWhiteSpace(json)) return false;
        try
        {
            using var _ = JsonDocument.Parse(json);
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    /// <summary>Writes <paramref name="record"/> with every member it knows, in declaration order.</summary>
    public static string Write<T>(T record) => JsonSerializer.Serialize(record, Options);
}

[JsonSourceGenerationOptions(IncludeFields = true)]
[JsonSerializable(typeof(FunData))]
[JsonSerializable(typeof(ClaimRequestResult))]
internal sealed partial class BackendJsonContext : JsonSerializerContext;
