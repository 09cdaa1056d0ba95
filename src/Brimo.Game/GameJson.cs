using System.Text.Json.Serialization;
using Brimo.Game.Options;
using Brimo.Game.Progress;
using Brimo.Game.Services;
using Brimo.Runtime.Storage;

namespace Brimo.Game;

/// <summary>
/// The game's stored records, with their serializer code generated at build time (and so
/// precompiled): the serializer's own reflection over them cost every start a few hundred
/// methods compiled just in time. The options are <see cref="PlainJson"/>'s, which it checks.
/// </summary>
[JsonSourceGenerationOptions(IncludeFields = true, NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals)]
[JsonSerializable(typeof(SaveData))]
[JsonSerializable(typeof(LocalGamesServices.Stored))]
[JsonSerializable(typeof(FolderSavedGames.Seen))]
[JsonSerializable(typeof(AssistedRuns.RunsFile))]
internal sealed partial class GameJson : JsonSerializerContext;
