using System.Globalization;
using System.Numerics;
using Breadcrumb.Engine.Audio;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Engine.Tweens;

namespace Breadcrumb.Game.Hero;

/// <summary>
/// The hero's ammunition: the stock (every bullet left, loaded ones included) and the cartridge
/// (what can be fired before a refill), shown as a number, a row of bullet icons and a bar whose
/// x scale is the spent share of the cartridge. One second after the last shot a spent cartridge
/// is full again at once while the bar empties; when it is empty the icons bob, the reload sound
/// plays and the hero plays his reload.
/// </summary>
public sealed class BulletInformer : Component, IContentCheck
{
    /// <summary>Seconds after a shot before a refill may start.</summary>
    internal const float RefillDelay = 1f;

    public TextLabel? count;

    [Range(0, ContentLimits.MaxCount)]
    public int bullets_count;

    public SceneObject? line;

    [Range(0, ContentLimits.MaxCount)]
    public int cartrige_count;

    [Range(0, ContentLimits.MaxCount)]
    public int cartrige_count_current;

    /// <summary>Parent of the icons: child i stands for the i-th bullet of the stock.</summary>
    public SceneObject? bulletContainer;

    public HeroController? heroController;

    public Sprite? activeBullet;

    public Sprite? pasiveBullet;

    internal AudioSource? asourse;

    public SoundClip? reload;

    [Range(0, ContentLimits.MaxTime)]
    public float reload_speed;

    internal float lastFire;

    /// <summary>Kept for authored content; nothing reads it.</summary>
    [Range(0, ContentLimits.MaxTime)]
    public float reload_timer;

    protected override void Start()
    {
        heroController = World.Find("Player")?.GetComponent<HeroController>();
        asourse = GetComponent<AudioSource>();
        cartrige_count_current = cartrige_count;
        UpdadeCountInfoBullets();
    }

    protected override void FixedUpdate()
    {
        if (lastFire > 0f)
        {
            lastFire -= Time.DeltaTime;
            return;
        }
        if (cartrige_count_current != cartrige_count)
        {
            int before = cartrige_count_current;
            cartrige_count_current = cartrige_count;
            if (line.Exists())
            {
                World.Tweens.ScaleXTo(line, 0f, SpentShare(before) * reload_speed)
                    .SetEase(Ease.Linear)
                    .OnComplete(ReloadBullets);
            }
            else
            {
                ReloadBullets();
                return;
            }
            ShowCount("reload");
        }
    }

    /// <summary>
    /// The hero's own cartridge: his capacity and reload time replace the authored ones and the
    /// cartridge starts full at that capacity. The hero's start and this display's run in either
    /// order; whichever comes first, the zone opens with a full cartridge and no reload.
    /// </summary>
    public void TakeHeroCartridge(int capacity, float reloadSpeed)
    {
        cartrige_count = capacity;
        reload_speed = reloadSpeed;
        cartrige_count_current = capacity;
        UpdadeCountInfoBullets();
    }

    /// <summary>Shows the stock as a number and as icons, in the cartridge look up to the capacity.</summary>
    public void UpdadeCountInfoBullets()
    {
        ShowCount(bullets_count.ToString(CultureInfo.InvariantCulture));
        if (!bulletContainer.Exists())
        {
            return;
        }
        for (int i = 0; i < bulletContainer.ChildCount; i++)
        {
            SceneObject icon = bulletContainer.GetChild(i);
            icon.SetActive(false);
            if (i < bullets_count)
            {
                icon.SetActive(true);
            }
            SpriteRenderer? look = icon.GetComponent<SpriteRenderer>();
            if (look is not null)
            {
                look.sprite = i < cartrige_count ? activeBullet : pasiveBullet;
            }
        }
    }

    /// <summary>Adds to the stock (pickups); no bound and no check of sign.</summary>
    public void AddBullets(int bb)
    {
        bullets_count += bb;
        UpdadeCountInfoBullets();
    }

    /// <summary>Takes one bullet for a shot; false when the stock or the cartridge is empty.</summary>
    public bool FireBullets()
    {
        if (bullets_count < 1 || cartrige_count_current < 1)
        {
            return false;
        }
        bullets_count--;
        cartrige_count_current--;
        HideIcon(cartrige_count - cartrige_count_current - 1);
        ShowCount(bullets_count.ToString(CultureInfo.InvariantCulture));
        if (line.Exists())
        {
            line.LocalScale = new Vector3(SpentShare(cartrige_count_current), 1f, 1f);
        }
        lastFire = RefillDelay;
        return true;
    }

    /// <summary>The end of a refill: the icons bob, the reload sounds, the hero reloads.</summary>
    public void ReloadBullets()
    {
        if (bulletContainer.Exists())
        {
            // A container with fewer icons than the cartridge holds bobs the icons it has.
            int icons = Math.Min(cartrige_count, bulletContainer.ChildCount);
            for (int i = 0; i < icons; i++)
            {
                SceneObject icon = bulletContainer.GetChild(i);
                Vector3 rest = icon.LocalPosition;
                icon.LocalPosition = rest - new Vector3(0f, 0.5f, 0f);
                World.Tweens.LocalMoveTo(icon, rest, 0.2f).SetEase(Ease.OutBack);
            }
        }
        if (reload is not null)
        {
            asourse?.PlayOneShot(reload);
        }
        if (heroController.Exists())
        {
            heroController.ReloadAnimation();
        }
        UpdadeCountInfoBullets();
    }

    /// <summary>
    /// The bar's length for <paramref name="loaded"/> bullets in the cartridge: the spent share,
    /// kept within [0, 1] so that a cartridge holding more than a changed capacity cannot turn the
    /// bar inside out; a capacity of 0 has nothing to spend (rather than a bar of infinite length).
    /// </summary>
    private float SpentShare(int loaded) =>
        cartrige_count <= 0 ? 0f : Math.Clamp(1f - ((float)loaded / cartrige_count), 0f, 1f);

    private void HideIcon(int index)
    {
        // Only icons that exist: a short container, or a cartridge above a changed capacity, has none to hide.
        if (bulletContainer.Exists() && index >= 0 && index < bulletContainer.ChildCount)
        {
            bulletContainer.GetChild(index).SetActive(false);
        }
    }

    private void ShowCount(string text)
    {
        if (count is not null)
        {
            count.text = text;
        }
    }

    void IContentCheck.Check(ContentCheckContext context)
    {
        if (count is null || line is null || bulletContainer is null)
        {
            context.Error(context.ComponentMark, "BulletInformer needs 'count', 'line' and 'bulletContainer'");
            return;
        }
        if (bulletContainer.ChildCount < cartrige_count)
        {
            context.Warning(context.FieldMark(nameof(bulletContainer)),
                $"'bulletContainer' has {bulletContainer.ChildCount} icons for a cartridge of {cartrige_count}: the missing ones are not shown");
        }
        foreach (SceneObject icon in bulletContainer.Children)
        {
            if (icon.GetComponent<SpriteRenderer>() is null)
            {
                context.Error(context.FieldMark(nameof(bulletContainer)), $"bullet icon '{icon.Path}' has no SpriteRenderer");
            }
        }
    }
}
