using Keepfire.Framework.Json;

namespace Keepfire.Core;

/// <summary>
/// A module of the hub: a plain object that lives as long as the hub. The hub calls these in this order
/// of life: Init (once, in module order; <paramref name="cb"/> continues the chain), Ready (once, after
/// every module is initialised), Destroy (once, when the hub goes). <c>ToJsonKey</c>/<c>ToJsonValue</c>
/// give the module's member of the save file; null stores nothing. <c>ToJsonValue</c> has no side effects.
/// </summary>
public interface BaseModule
{
    /// <summary>The module's place in the hub; a stand-in takes the place of the module it stands for.</summary>
    ModuleSlot Slot { get; }

    /// <param name="db">the game tables; copy what you need, the hub drops them after start-up</param>
    /// <param name="json">the whole saved object; read your own member by your save key</param>
    /// <param name="cb">call once when the next module may start (now or from a later completion)</param>
    void Init(JsonLiteDB db, JObject json, Action cb);

    void Ready();

    void Destroy();

    string? ToJsonKey();

    JObject? ToJsonValue();
}

/// <summary>A module the scene's <see cref="UpdateFix"/> ticks every frame (player, game, cannon, timer, shop).</summary>
public interface IUpdateModule
{
    void Update();
}

/// <summary>The game module's scene-switch flag: the hub does not save while a scene loads.</summary>
public interface ISceneLoadingFlag
{
    bool IsLoadingScene { get; }
}
