using System.Numerics;
using Mirrowisp.Game.Combat;
using Mirrowisp.Game.Core;
using Mirrowisp.Game.UI;
using Mirrowisp.Platform.Core;

namespace Mirrowisp.Game.Player;

// Weapon levels, the shooters they drive, power-ups and option units.
public sealed partial class PlayerController
{
    /// <summary>The level of each of the nine weapons. Levels raised in a run have no upper limit.</summary>
    public sealed class ShotLevels
    {
        public enum Type { Shuriken = 0, Kunai = 1, Kama = 2, Makibishi = 3, Bomb = 4, Knife = 5, WideShuriken = 6, Arrow = 7, Cakram = 8 }

        public int shuriken = 3;
        public int kunai;
        public int kama;
        public int makibishi;
        public int bomb;
        public int knife;
        public int wideShuriken;
        public int arrow;
        public int cakram;

        /// <summary>Adds <paramref name="value"/> to the level of <paramref name="type"/>, unclamped; an unknown type changes nothing.</summary>
        public void LevelUp(Type type, int value)
        {
            switch (type)
            {
                case Type.Shuriken: shuriken += value; break;
                case Type.Kunai: kunai += value; break;
                case Type.Kama: kama += value; break;
                case Type.Makibishi: makibishi += value; break;
                case Type.Bomb: bomb += value; break;
                case Type.Knife: knife += value; break;
                case Type.WideShuriken: wideShuriken += value; break;
                case Type.Arrow: arrow += value; break;
                case Type.Cakram: cakram += value; break;
            }
        }

        /// <summary>The level of <paramref name="type"/>; 0 for an unknown type.</summary>
        public int GetLevel(Type type) => type switch
        {
            Type.Shuriken => shuriken,
            Type.Kunai => kunai,
            Type.Kama => kama,
            Type.Makibishi => makibishi,
            Type.Bomb => bomb,
            Type.Knife => knife,
            Type.WideShuriken => wideShuriken,
            Type.Arrow => arrow,
            Type.Cakram => cakram,
            _ => 0,
        };
    }

    /// <summary>The character's shooters by weapon, and how a weapon's level becomes their firing settings.</summary>
    public sealed class PlayerShooters
    {
        /// <summary>One shooter per three shuriken levels; levels beyond the last shooter add nothing.</summary>
        public Shooter[] shooters_shuriken = Array.Empty<Shooter>();
        // A character mounts only some of the weapons: an empty mount is null.
        public Shooter? shooter_kunai;
        public Shooter? shooter_kama;
        public Shooter? shooter_makibishi;
        public Shooter? shooter_bomb;
        public Shooter? shooter_knife;
        public Shooter? shooter_wideShuriken;
        public Shooter? shooter_arrow;
        public Shooter? shooter_cakram;
        /// <summary>Always on; never changed by levels.</summary>
        public Shooter[] shooters_special = Array.Empty<Shooter>();

        /// <summary>Every shooter aims at enemies.</summary>
        public void SetTargetTag()
        {
            for (int i = 0; i < shooters_shuriken.Length; i++) Aim(shooters_shuriken[i]);
            Aim(shooter_kunai);
            Aim(shooter_kama);
            Aim(shooter_makibishi);
            Aim(shooter_bomb);
            Aim(shooter_knife);
            Aim(shooter_wideShuriken);
            Aim(shooter_arrow);
            Aim(shooter_cakram);
            for (int i = 0; i < shooters_special.Length; i++) Aim(shooters_special[i]);
        }

        private static void Aim(Shooter? s)
        {
            if (s != null) s.targetTag = TagNames.Enemy;
        }

        /// <summary>Asks every shooter for a burst, in the same order as <see cref="SetTargetTag"/>.</summary>
        public void ShotAllShooters()
        {
            // A character may mount only some of the weapons; an empty mount fires nothing.
            for (int i = 0; i < shooters_shuriken.Length; i++) shooters_shuriken[i]?.Shot();
            shooter_kunai?.Shot();
            shooter_kama?.Shot();
            shooter_makibishi?.Shot();
            shooter_bomb?.Shot();
            shooter_knife?.Shot();
            shooter_wideShuriken?.Shot();
            shooter_arrow?.Shot();
            shooter_cakram?.Shot();
            for (int i = 0; i < shooters_special.Length; i++) shooters_special[i]?.Shot();
        }

        /// <summary>Writes the firing settings that follow from <paramref name="shotLevels"/>; nothing else is touched.</summary>
        public void SetStatus(ShotLevels shotLevels)
        {
            SetShuriken(shotLevels.shuriken);
            if (shooter_kunai != null) shooter_kunai.pattern = shooter_kunai.pattern with { Rows = shotLevels.kunai };
            if (shooter_kama != null) shooter_kama.pattern = shooter_kama.pattern with { Burst = shotLevels.kama };
            if (shooter_makibishi != null)
            {
                int l = shotLevels.makibishi;
                int ways = l < 1 ? 0 : 2 * l + 1;
                shooter_makibishi.pattern = shooter_makibishi.pattern with { Ways = ways, Spread = 2 * ways };
            }
            if (shooter_bomb != null) shooter_bomb.pattern = shooter_bomb.pattern with { Burst = shotLevels.bomb };
            if (shooter_knife != null)
            {
                int n = 8 * shotLevels.knife;
                shooter_knife.pattern = shooter_knife.pattern with { Ways = n };
                // A silent knife keeps its fan: 180 / 0 would write infinities into it.
                if (n > 0)
                {
                    shooter_knife.pattern = shooter_knife.pattern with { Spread = 180f - 180f / n, AngleOffset = 180f / n };
                }
            }
            if (shooter_wideShuriken != null) shooter_wideShuriken.pattern = shooter_wideShuriken.pattern with { Burst = shotLevels.wideShuriken };
            if (shooter_arrow != null) shooter_arrow.pattern = shooter_arrow.pattern with { Ways = shotLevels.arrow };
            if (shooter_cakram != null) shooter_cakram.pattern = shooter_cakram.pattern with { Burst = shotLevels.cakram };
        }

        private void SetShuriken(int level)
        {
            for (int i = 0; i < shooters_shuriken.Length; i++)
                if (shooters_shuriken[i] != null) shooters_shuriken[i].pattern = shooters_shuriken[i].pattern with { Ways = 0 };
            for (int i = 1; i <= level; i++)
            {
                int index = (i - 1) / 3;
                // Beyond three levels per shooter there is nothing left to switch on: the weapon stays at its best.
                if (index >= shooters_shuriken.Length) break;
                var s = shooters_shuriken[index];
                if (s == null) continue;
                s.pattern = s.pattern with
                {
                    Ways = i <= 3 ? 1 : 2,
                    Cooldown = (i % 3) switch { 1 => 0.2f, 2 => 0.1f, _ => 0.05f },
                };
            }
        }
    }

    /// <summary>The weapon an item type raises, by name; false for <see cref="ItemBox.ItemType.Option"/> and unknown values.</summary>
    public static bool TryGetShotType(ItemBox.ItemType itemType, out ShotLevels.Type type)
    {
        switch (itemType)
        {
            case ItemBox.ItemType.Shuriken: type = ShotLevels.Type.Shuriken; return true;
            case ItemBox.ItemType.Kunai: type = ShotLevels.Type.Kunai; return true;
            case ItemBox.ItemType.Kama: type = ShotLevels.Type.Kama; return true;
            case ItemBox.ItemType.Makibishi: type = ShotLevels.Type.Makibishi; return true;
            case ItemBox.ItemType.Bomb: type = ShotLevels.Type.Bomb; return true;
            case ItemBox.ItemType.Knife: type = ShotLevels.Type.Knife; return true;
            case ItemBox.ItemType.WideShuriken: type = ShotLevels.Type.WideShuriken; return true;
            case ItemBox.ItemType.Arrow: type = ShotLevels.Type.Arrow; return true;
            case ItemBox.ItemType.Cakram: type = ShotLevels.Type.Cakram; return true;
            default: type = default; return false;
        }
    }

    /// <summary>
    /// Raises the weapon of <paramref name="itemType"/> by one, or adds an option unit; in every case shows the
    /// pop-up and plays the power-up sound. The shooters take the new level when the item box applies it.
    /// </summary>
    public void PowerUp(ItemBox.ItemType itemType)
    {
        if (itemType == ItemBox.ItemType.Option) AddOption();
        else if (TryGetShotType(itemType, out var type)) shotLevels.LevelUp(type, 1);

        if (powerUpUITemplate != null)
            GameObject.Instantiate(powerUpUITemplate, Transform.Position, Quaternion.Identity);
        Hub.PlaySE(powerUpSound, AudioManager.SEType.Shot, 1f);
    }

    /// <summary>One more option unit, keeping a distance of 2 units more than the one before it.</summary>
    public void AddOption()
    {
        CreateOption(2f * (options.Count + 1));
        optionLevel++;
    }

    private void CreateOption(float interval)
    {
        if (optionTemplate == null) return;
        var option = GameObject.Instantiate(optionTemplate, Transform.Position, Quaternion.Identity);
        option.player = this;
        option.interval = interval;
        options.Add(option);
    }

    /// <summary>The level an item type stands for: a weapon level, the option count, or 0 for an unknown type.</summary>
    public int GetPowerUpLevel(ItemBox.ItemType type)
    {
        if (type == ItemBox.ItemType.Option) return optionLevel;
        return TryGetShotType(type, out var shot) ? shotLevels.GetLevel(shot) : 0;
    }
}
