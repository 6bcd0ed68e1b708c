using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Content.Art;
using Mirrowisp.Game.Content.Sounds;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.Player;
using Mirrowisp.Platform.Audio;
using Mirrowisp.Platform.Core;
using Mirrowisp.Platform.Physics;
using Mirrowisp.Platform.Rendering;

namespace Mirrowisp.Game.Content;

/// <summary>
/// The playable characters and everything they pick up or bring along: item boxes, the coin, the power-up
/// pop-up and the option units. Built once from the art and sound libraries.
/// </summary>
public sealed class CharacterCatalog
{
    /// <summary>
    /// Drawing order of the player's side among the combat objects: item boxes over coins, the character under the
    /// enemy bullets (they must never be hidden) but its hitbox core over them, pop-ups over everything.
    /// </summary>
    public const int ItemSortingOrder = CombatSorting.Coin + 1, OptionSortingOrder = 34, CharacterSortingOrder = 35,
        HitboxSortingOrder = CombatSorting.EnemyBullet + 5, PopupSortingOrder = 60;

    /// <summary>Radius of the character's hitbox in world units: the character is hit only near its centre.</summary>
    public const float HitboxRadius = 0.12f;

    /// <summary>One template per character id, cheapest first; character 0 costs nothing.</summary>
    public Template<PlayerController>[] Characters { get; }
    /// <summary>Item box templates by item type.</summary>
    public ItemBoxCatalog Items { get; }
    public Template<Option> TrailingOption { get; }
    public Template<Option> ParallelOption { get; }
    public Template<PowerUpUI> PowerUpPopup { get; }

    private CharacterCatalog(Template<PlayerController>[] characters, ItemBoxCatalog items, Template<Option> trailingOption,
        Template<Option> parallelOption, Template<PowerUpUI> powerUpPopup)
    {
        Characters = characters;
        Items = items;
        TrailingOption = trailingOption;
        ParallelOption = parallelOption;
        PowerUpPopup = powerUpPopup;
    }

    /// <summary>Every text of the character sheets (names and descriptions in both languages), for the font's glyphs.</summary>
    public IEnumerable<string> Texts()
    {
        foreach (var t in Characters)
        {
            var info = t.Prototype.characterInfo;
            yield return info.name;
            yield return info.info;
            yield return info.name_english;
            yield return info.info_english;
        }
    }

    /// <param name="sounds">The sound effects by name; null (tests and tools) builds silent characters.</param>
    public static CharacterCatalog Build(ArtLibrary art, IReadOnlyDictionary<string, AudioClip>? sounds)
    {
        AudioClip? Clip(string name) => sounds != null && sounds.TryGetValue(name, out var c) ? c : null;

        var popup = BuildPopup(art);
        var trailing = OptionUnits.Build(art, Clip(SoundNames.OptionBurst), Option.OptionType.ShotWithPlayer);
        var parallel = OptionUnits.Build(art, Clip(SoundNames.OptionBurst), Option.OptionType.MoveInParallel);
        var items = ItemBoxCatalog.Build(art);

        var sheets = CharacterSheets.All();
        var characters = new Template<PlayerController>[sheets.Length];
        for (int i = 0; i < sheets.Length; i++)
        {
            var sheet = sheets[i];
            var option = sheet.OptionKind == Option.OptionType.MoveInParallel ? parallel : trailing;
            characters[i] = BuildCharacter(sheet, art, option, popup, Clip);
        }

        return new CharacterCatalog(characters, items, trailing, parallel, popup);
    }

    private static Template<PlayerController> BuildCharacter(CharacterSheet sheet, ArtLibrary art, Template<Option> option,
        Template<PowerUpUI> popup, Func<string, AudioClip?> clip)
    {
        var look = art.Characters[sheet.Look % art.Characters.Length];
        return new Template<PlayerController>(sheet.NameEnglish, root =>
        {
            root.Tag = TagNames.Player;
            root.Layer = Layers.Player;

            var sprite = root.AddComponent<SpriteRenderer>();
            sprite.Sprite = look.InGame;
            sprite.SortingOrder = CharacterSortingOrder;

            var body = root.AddComponent<Rigidbody2D>();
            body.IsKinematic = true;
            root.AddComponent<CircleCollider2D>().Radius = HitboxRadius;

            var aircraft = root.AddComponent<Aircraft>();
            aircraft.maxHP = 1f;
            aircraft.dontDestroyOnDied = true;       // deactivated, so items caught at the moment of death fall again
            aircraft.effectType = ObjectPool.EffectType.Explosion_Cluster;
            aircraft.spriteRenderer = sprite;
            aircraft.dieSound = clip(SoundNames.PlayerDeath);
            aircraft.soundVolume = 1f;

            // The hitbox, drawn as a small bright core so the player can thread the bullets.
            var core = root.CreateChild("Hitbox");
            core.Transform.LocalScale = new Vector3(0.32f, 0.32f, 1f);
            var coreSprite = core.AddComponent<SpriteRenderer>();
            coreSprite.Sprite = art.Glow;
            coreSprite.Color = new Color(1f, 0.92f, 0.96f, 0.95f);
            coreSprite.Additive = true;
            coreSprite.SortingOrder = HitboxSortingOrder;
            // Shown while the focus key is held: the player slows down to thread a gap and sees exactly what can be hit.
            var ring = root.CreateChild("Focus Ring");
            ring.Transform.LocalScale = new Vector3(0.75f, 0.75f, 1f);
            var ringSprite = ring.AddComponent<SpriteRenderer>();
            ringSprite.Sprite = art.FocusRing;
            ringSprite.SortingOrder = HitboxSortingOrder;
            ringSprite.Enabled = false;

            var shooters = Armory.Mount(root, clip(SoundNames.Shot));
            shooters.shooters_special = sheet.Specials(root);

            var pc = root.AddComponent<PlayerController>();
            pc.hitPointSprite = coreSprite;
            pc.focusRingSprite = ringSprite;
            pc.characterInfo = new PlayerController.CharacterInfo
            {
                name = sheet.Name,
                info = sheet.Info,
                name_english = sheet.NameEnglish,
                info_english = sheet.InfoEnglish,
                cost = sheet.Cost,
                sprite_back = look.ButtonIcon,
                sprite_forward = look.Portrait,
            };
            pc.shotLevels = sheet.StartingLevels();
            pc.playerShooters = shooters;
            pc.optionTemplate = option;
            pc.optionLevel = sheet.Options;
            pc.dropItemBoxRate = sheet.DropItemBoxRate;
            pc.powerUpUITemplate = popup;
            pc.itemCollectRange = 1.2f;
            pc.powerUpSound = clip(SoundNames.PowerUp);
            return pc;
        });
    }

    private static Template<PowerUpUI> BuildPopup(ArtLibrary art) => new("Power Up", root =>
    {
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.Sprite = art.PowerUpPopup;
        sprite.SortingOrder = PopupSortingOrder;
        root.Transform.LocalScale = new Vector3(1.3f, 1.3f, 1f);
        var ui = root.AddComponent<PowerUpUI>();
        ui.waitTime = 0.3f;
        ui.animationSpeed = 3f;
        return ui;
    });
}
