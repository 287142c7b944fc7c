using System.Text.Json.Serialization;

namespace Ostravel.Engine;

/// <summary>
/// How <c>notifications.json</c> is read and written, made when the game is built: the reflection the serializer
/// would otherwise do at start (building its accessors and compiling them) cost the first frame about 20 ms.
/// </summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    RespectNullableAnnotations = true,
    RespectRequiredConstructorParameters = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    AllowDuplicateProperties = false,
    Converters = [typeof(WallClockConverter)])]
[JsonSerializable(typeof(NotificationState))]
internal sealed partial class NotificationJsonContext : JsonSerializerContext;
