/*
 * Requires the statistics key, though its value may be null; requestId may be left out, and one
 * item lacking name or value fails the whole body.
 */
using System.Text.Json.Serialization;

namespace Sprinter.Leaderboard.Wire;

public sealed record StatisticsRequest([property: JsonRequired] List<StatisticValue>? Statistics, string? RequestId);
