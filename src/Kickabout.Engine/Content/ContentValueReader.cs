using System.Text.Json;

namespace Kickabout.Engine.Content;

/// <summary>Turns an authored JSON value into a field value of one type; report problems through the context.</summary>
public delegate object? ContentValueReader(JsonElement json, Type targetType, ContentReadContext context);
