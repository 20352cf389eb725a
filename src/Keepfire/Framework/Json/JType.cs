namespace Keepfire.Framework.Json;

public enum JType
{
    None = 0,
    Null = 1,
    Bool = 2,
    Number = 3,
    String = 4,
    Object = 5,
    Array = 6,
}

/// <summary>A record that can be written as a JSON object.</summary>
public interface IToJson
{
    JObject ToJson();
}
