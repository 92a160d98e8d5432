using OneGun.Engine;

namespace OneGun.Game;

/// <summary>Every tuning value of the game, in one place, each with its unit and what it changes.</summary>
public static class Tuning
{
    // ----- flow -----
    /// <summary>Seconds between the splash screen's checks that start-up is done (the splash shows at least this long).</summary>
    public const float SplashCheckSeconds = 2.5f;
    /// <summary>Seconds of the round-ready countdown before play starts (it shows 3, 2, 1 and holds 1).</summary>
    public const float CountdownSeconds = 3f;
    /// <summary>Seconds a round lasts when nobody wins or loses the level first.</summary>
    public const float RoundSeconds = 15f;
    /// <summary>Seconds from winning a level to the level-completed result panel (the confetti plays meanwhile).</summary>
    public const float LevelCompletedPanelDelaySeconds = 3f;
    /// <summary>Gold paid per bot eliminated by the player, when the level is won.</summary>
    public const int GoldPerKill = 10;

    // ----- HUD -----
    /// <summary>Seconds an announcement banner ("GET THE GUN!" ...) stays up.</summary>
    public const float AnnouncementSeconds = 1.5f;
    /// <summary>Seconds a congratulation word stays up.</summary>
    public const float CongratsSeconds = 1f;
    /// <summary>Seconds of one half of the tap-to-start prompt's pulse (fade out, then fade in).</summary>
    public const float TapToStartFadeSeconds = 0.6f;
    /// <summary>The banner's messages: index 0 at the start of play, 1 when a bot takes the weapon, 2 when the player does.</summary>
    public static readonly string[] AnnouncementMessages = { "GET THE GUN!", "RUN!", "SHOOT 'EM ALL!" };
    /// <summary>Words of praise shown when the player eliminates a bot.</summary>
    public static readonly string[] CongratsMessages = { "NICE!", "GREAT!", "AWESOME!", "BOOM!", "WOW!" };
    /// <summary>The round timer bar's colours: full time, half time, no time left.</summary>
    public static readonly Color TimerGreen = Color.FromHex("#4CD964");
    public static readonly Color TimerYellow = Color.FromHex("#FFCC00");
    public static readonly Color TimerRed = Color.FromHex("#FF3B30");

    // ----- haptics -----
    /// <summary>Intensity and sharpness (0..1) of the faint pulse played at start-up when haptics are on.</summary>
    public const float StartupHapticIntensity = 0.01f, StartupHapticSharpness = 0.01f;

    // ----- pools (copies made once at start; more wanted at once re-use the oldest) -----
    /// <summary>Bullets alive at once: the 2.5 s lifetime ÷ the shortest interval in the player's hands
    /// (the rifle's 0.135 s: 19 shots; the shotgun's 0.595 s: 5 volleys of 5 pellets), with margin.</summary>
    public const int BulletPoolSize = 60;
    /// <summary>Aimed sniper shots alive at once.</summary>
    public const int SniperBulletPoolSize = 6;
    /// <summary>Muzzle flashes of light and heavy guns alive at once.</summary>
    public const int GunShotParticlesPoolSize = 12, HeavyGunParticlesPoolSize = 12;
    /// <summary>Impact effects alive at once, small and large.</summary>
    public const int SmallImpactPoolSize = 20, LargeImpactPoolSize = 20;
    /// <summary>Weapon-holder markers (one per round is in use).</summary>
    public const int AttackerIndicatorPoolSize = 2;
    /// <summary>Confetti bursts; the win throws seven, so two are re-used.</summary>
    public const int ConfettiPoolSize = 5;

    // ----- confetti -----
    /// <summary>Bursts thrown when a level is won.</summary>
    public const int ConfettiBursts = 7;
    /// <summary>Seconds a confetti burst plays before it returns to its pool.</summary>
    public const float ConfettiSeconds = 3.2f;
    /// <summary>Pieces in one burst.</summary>
    public const int ConfettiPieces = 14;
    /// <summary>Upward launch speed of a piece, units per second (drawn between min and max).</summary>
    public const float ConfettiUpSpeedMin = 4f, ConfettiUpSpeedMax = 7f;
    /// <summary>Largest sideways launch speed of a piece, units per second.</summary>
    public const float ConfettiSideSpeed = 2.5f;
    /// <summary>Downward pull on a piece, units per second squared (lighter than real gravity: paper flutters).</summary>
    public const float ConfettiGravity = 6f;
    /// <summary>Air drag on a piece, fraction of speed lost per second.</summary>
    public const float ConfettiDrag = 1.2f;
    /// <summary>Edge of one confetti piece, units.</summary>
    public const float ConfettiPieceSize = 0.2f;
    /// <summary>The screen's confetti cannons: pieces in all, seconds between the first four volleys and
    /// then between the later ones (while the result panel shows), gravity and air drag, and the most
    /// a piece falls per second (screen heights).</summary>
    public const int ConfettiScreenPieces = 96;
    public const float ConfettiVolleyFirstSeconds = 0.7f, ConfettiVolleySeconds = 1.6f;
    public const float ConfettiScreenGravity = 1.1f, ConfettiScreenDrag = 0.9f, ConfettiScreenFall = 0.32f;
    /// <summary>The gold count: most coins that fly, seconds a coin flies, seconds between two coins, and how long
    /// after the level-completed panel comes up the first one leaves (with the bonus line).</summary>
    public const int CountCoins = 10;
    public const float CoinFlightSeconds = 0.55f, CoinStaggerSeconds = 0.14f, CountStartSeconds = 0.5f;
    /// <summary>The colours of the confetti pieces, used in turn.</summary>
    public static readonly Color[] ConfettiColors =
    {
        Color.FromHex("#FF3B30"), Color.FromHex("#FFCC00"), Color.FromHex("#4CD964"),
        Color.FromHex("#5AC8FA"), Color.FromHex("#AF52DE"), Color.FromHex("#FF9500"),
    };

    // ----- characters -----
    /// <summary>Height of a character's capsule, units (the root stands on the floor).</summary>
    public const float CharacterHeight = 1.8f;
    /// <summary>Diameter of a character's capsule, units.</summary>
    public const float CharacterWidth = 0.7f;
    /// <summary>Radius of the soft shadow under a character, units.</summary>
    public const float CharacterShadowRadius = 0.5f;
    public static readonly Color PlayerColor = Color.FromHex("#2F80ED");
    public static readonly Color BotColor = Color.FromHex("#EB5757");
    public static readonly Color WeaponColor = Color.FromHex("#333333");
    /// <summary>Height above its spawn point from which the round's weapon drops when released, units.</summary>
    public const float WeaponDropHeight = 2.5f;

    // ----- camera -----
    /// <summary>Where the camera sits before the follow takes over, units above and behind the arena's centre.</summary>
    public const float CameraStartHeight = 16f, CameraStartBack = 14f;
    /// <summary>Camera field of view, degrees (vertical).</summary>
    public const float CameraFieldOfView = 60f;

    // ----- player: movement, camera, health bar -----
    /// <summary>Longest drag that still adds speed, percent of the screen width (a drag of 15 % runs at full speed).</summary>
    public const float PlayerClampMagnitude = 15f;
    /// <summary>Run speed gained per percent of screen width dragged, units per second: full speed is 15 × 0.42 = 6.3 units/s.</summary>
    public const float PlayerSpeedModifier = 0.42f;
    /// <summary>Speed at which the run animation reaches full speed, units per second (just under the unarmed top speed).</summary>
    public const float PlayerPercentageDivider = 5.5f;
    /// <summary>Turn gain of the player: × the maximum frame time (1/3 s) = the fraction of the remaining turn made per frame of a drag.</summary>
    public const float PlayerSmoothRotationTime = 0.75f;
    /// <summary>The player's collision capsule: radius and full height, units.</summary>
    public const float PlayerCapsuleRadius = 0.35f, PlayerCapsuleHeight = 1.8f;
    /// <summary>The close-combat trigger box around the player (width, height, depth), units.</summary>
    public static readonly System.Numerics.Vector3 PlayerTriggerSize = new(1.0f, 1.6f, 1.2f);
    /// <summary>Camera position relative to the player in the menu and in play (world axes): behind and above, looking down about 56°.</summary>
    public static readonly System.Numerics.Vector3 CameraOffset = new(0f, 11f, -7.5f);
    /// <summary>Camera position relative to the weapon's spawn point during the countdown.</summary>
    public static readonly System.Numerics.Vector3 CameraStartOffset = new(0f, 9.5f, -6.5f);
    /// <summary>Camera position relative to the player in play with a long-range weapon: higher and farther back, to see more ahead.</summary>
    public static readonly System.Numerics.Vector3 CameraSniperOffset = new(0f, 15f, -10f);
    /// <summary>Smooth time of the camera's glide, seconds: the camera trails a running player by about
    /// 2 × this × the speed (1.5 units at full speed), and reaches the weapon's spot within the countdown.</summary>
    public const float CameraSmoothTime = 0.12f;
    /// <summary>Height of a character's health bar above its feet, units.</summary>
    public const float HealthBarHeight = 2.25f;
    /// <summary>Size of the health bar in its canvas's pixels, and the world units of one such pixel.</summary>
    public const float HealthBarWidthPx = 110f, HealthBarHeightPx = 16f, HealthBarUnitsPerPixel = 0.01f;
    public static readonly Color HealthBarPlate = Color.FromHex("#1E1E1E").WithAlpha(0.75f);
    public static readonly Color HealthBarFillPlayer = Color.FromHex("#4CD964");
    public static readonly Color HealthBarFillBot = Color.FromHex("#FF3B30");

    // ----- drag input and HUD -----
    /// <summary>The stick's radius is the screen width divided by this (7: about 154 px on a 1080 px wide screen).</summary>
    public const float StickPercentageDivider = 7f;
    /// <summary>The stick's knob image across, as a share of its ring (the ring's radius is the stick's).</summary>
    public const float StickKnobOfRing = 130f / 300f;
    /// <summary>Seconds the keys' and the pad's steering takes from rest to full and back (a tap is not a lurch).</summary>
    public const float KeySteerEaseSeconds = 0.12f;
    /// <summary>Deflection of the pad's stick (0..1) below which it does not steer.</summary>
    public const float PadDeadZone = 0.2f;
    /// <summary>Seconds the stick images' follow smoothing (small: the knob keeps up with the finger).</summary>
    public const float StickSmoothSeconds = 0.03f;
    /// <summary>Largest extra scale of the result button's pulse (0.06 = 6 % larger).</summary>
    public const float ButtonPulseAmount = 0.06f;
    /// <summary>Seconds of one pulse of the result button.</summary>
    public const float ButtonPulseSeconds = 0.9f;

    // ----- shop -----
    /// <summary>Where the shop's display scene stands (world units): far below the arenas, beyond the
    /// camera's far plane from any of them, so neither sees the other.</summary>
    public static readonly System.Numerics.Vector3 ShopOrigin = new(0f, -1000f, 0f);
    /// <summary>Height of the stand's top above the shop's floor, units (the model stands on it).</summary>
    public const float ShopStandHeight = 0.3f;
    /// <summary>Diameter of the round stand, units.</summary>
    public const float ShopStandDiameter = 1.4f;
    /// <summary>The shop camera's position relative to the stand's top (world axes): in front of the
    /// model, which faces +z, a little above its chest.</summary>
    public static readonly System.Numerics.Vector3 ShopCameraOffset = new(0f, 1.5f, 4.1f);
    /// <summary>The point the shop camera looks at, relative to the stand's top: low, so the model
    /// shows in the upper half of the screen, clear of the skin buttons below.</summary>
    public static readonly System.Numerics.Vector3 ShopCameraLookAt = new(0f, -0.05f, 0f);
    /// <summary>The shop's display turned about the vertical, degrees: its camera looks the way the sun shines.</summary>
    public const float ShopTurnDegrees = 180f;
    /// <summary>Degrees per second the stand turns the model on show.</summary>
    public const float ShopStandTurnSpeed = 30f;
    public static readonly Color ShopFloorColor = Color.FromHex("#6A5AA8");
    public static readonly Color ShopBackdropColor = Color.FromHex("#9A82D8");
    public static readonly Color ShopStandColor = Color.FromHex("#F2F2F7");
    public static readonly Color ShopStandRimColor = Color.FromHex("#FFC83D");

    // ----- weapons -----
    /// <summary>Launch force of an ordinary bullet (acting for one 0.02 s physics step on its 1 kg
    /// body): 1250 gives 25 units per second.</summary>
    public const float BulletLaunchForce = 1250f;
    /// <summary>Mass of a bullet's body, kilograms (the launch speed is force × 0.02 ÷ mass).</summary>
    public const float BulletMass = 1f;
    /// <summary>Radius of a bullet's trigger sphere and of the sniper bullet's, units.</summary>
    public const float BulletRadius = 0.09f, SniperBulletRadius = 0.12f;
    public static readonly Color BulletColor = Color.FromHex("#FFE45C");
    public static readonly Color SniperBulletColor = Color.FromHex("#FF5FD2");
    /// <summary>Seconds a muzzle flash shows; an impact burst.</summary>
    public const float MuzzleFlashSeconds = 0.08f, ImpactSeconds = 0.3f;
    public static readonly Color MuzzleFlashColor = Color.FromHex("#FFF1A8");
    public static readonly Color HeavyFlashColor = Color.FromHex("#FFB347");
    public static readonly Color ImpactColor = Color.FromHex("#FFFFFF");
    public static readonly Color LargeImpactColor = Color.FromHex("#FF8A3D");
    /// <summary>Size of the light and the heavy muzzle flash, units across.</summary>
    public const float MuzzleFlashSize = 0.34f, HeavyFlashSize = 0.55f;
    /// <summary>Size of a small and a large impact's burst of sparks, units.</summary>
    public const float SmallImpactSize = 0.3f, LargeImpactSize = 0.5f;
    /// <summary>The puff where a character dies: size (units), seconds, colour, and how many the pool holds.</summary>
    public const float DeathPoofSize = 1.1f, DeathPoofSeconds = 0.55f;
    public static readonly Color DeathPoofColor = Color.FromHex("#F4F1EA");
    public const int DeathPoofPoolSize = 4;

    // ----- hits you feel (picture only) -----
    /// <summary>A hit character's white flash: seconds, and how far towards white its colours go (0 to 1).</summary>
    public const float HitFlashSeconds = 0.09f, HitFlashStrength = 0.8f;
    /// <summary>Screen shake: the push (world units) and seconds of a hit the player takes and of the player's shotgun volley.</summary>
    public const float ShakeOnPlayerHit = 0.22f, ShakeOnPlayerHitSeconds = 0.25f;
    public const float ShakeOnVolley = 0.12f, ShakeOnVolleySeconds = 0.15f;
    /// <summary>Where the aim point sits ahead of the character, units. Its distance from the muzzle
    /// sets the shotgun's spread: the five pellets fly from the muzzle, about 0.9 ahead of the
    /// character, through points across 2 units at the aim point, about 1.9 further on, so the outer
    /// ones leave about ±28° off the aim (measured −29° to +27° standing: the muzzle sits a little
    /// to the right of the aim's centre line). The aim point is held at the weapon's height and the
    /// muzzle moves with the arms, so the fan tilts and skews a few degrees while the character runs,
    /// and its lower pellets can meet the floor.</summary>
    public static readonly System.Numerics.Vector3 AimPointOffset = new(0f, 1.1f, 2.8f);
    /// <summary>Height above the feet of the sniper's sight lines and view-cone rays, units (under the
    /// lowest obstacle, above the floor they would otherwise graze).</summary>
    public const float ViewRayHeight = 0.5f;
    /// <summary>Rays per degree of the sniper's drawn view cone.</summary>
    public const float ViewMeshResolution = 0.5f;
    /// <summary>Bisection steps of the view cone's edge search.</summary>
    public const int ViewEdgeResolveIterations = 6;
    /// <summary>Hit distances of neighbouring cone rays further apart than this belong to different obstacles, units.</summary>
    public const float ViewEdgeDistanceThreshold = 0.5f;
    public static readonly Color ViewConeColor = Color.FromHex("#FFC62E").WithAlpha(0.4f);
    public static readonly Color SniperSightColor = Color.FromHex("#FF3B30");
    /// <summary>Colour of the marker under the weapon owner and of the free weapon's marker.</summary>
    public static readonly Color AttackerMarkerColor = Color.FromHex("#FF3B30").WithAlpha(0.55f);
    public static readonly Color WeaponMarkerColor = Color.FromHex("#FFCC00").WithAlpha(0.6f);
    /// <summary>The off-screen pointer: its width in reference pixels and its colour.</summary>
    public const float PointerSizePx = 150f;
    /// <summary>The off-screen pointer's pulse: how much it grows (fraction) and how often (per second).</summary>
    public const float PointerPulse = 0.14f, PointerPulseRate = 2f;
    /// <summary>The armed bot's marks: the arrow over its head (height, units), its aim along the ground
    /// (length, units), the ring's wave (widest, times the ring; waves per second).</summary>
    public const float ArmedMarkHeight = 2.9f, ArmedAimLength = 3f, ArmedPulseScale = 2.2f, ArmedPulseRate = 1.4f;
    public static readonly Color ArmedMarkColor = Color.FromHex("#FF2D2D");
    public static readonly Color ArmedMarkColorSafe = Color.FromHex("#E69F00");
    public static readonly Color PointerColor = Color.FromHex("#FF3B30");

    // ----- the colour-blind-safe look (colours from the Okabe–Ito set, told apart by brightness as well
    // as hue by every common kind of colour blindness; each also carries a shape or pattern) -----
    /// <summary>The player's bar: a solid blue fill.</summary>
    public static readonly Color HealthBarFillPlayerSafe = Color.FromHex("#0072B2");
    /// <summary>A bot's bar: a light orange fill with dark stripes.</summary>
    public static readonly Color HealthBarFillBotSafe = Color.FromHex("#E69F00");
    /// <summary>The weapon owner's ring (vermillion, with four white spokes) and the pointer to it (vermillion with a white edge).</summary>
    public static readonly Color AttackerMarkerColorSafe = Color.FromHex("#D55E00").WithAlpha(0.75f);
    public static readonly Color PointerColorSafe = Color.FromHex("#D55E00");
    /// <summary>The free weapon's disc (pale yellow, with a dark cross on it).</summary>
    public static readonly Color WeaponMarkerColorSafe = Color.FromHex("#F0E442").WithAlpha(0.75f);
    public static readonly Color MarkerCueColor = Color.FromHex("#FFFFFF");
    public static readonly Color WeaponCueColor = Color.FromHex("#1A1A1A");
    /// <summary>How far the off-screen pointer's panel turns its arrow, degrees counter-clockwise: the
    /// pointer's angle is measured from the ground's diagonal, and the game's camera (no yaw, looking
    /// along +z) shows ground +x as screen right, so the arrow needs 45° more to point at the owner.</summary>
    public const float PointerGraphicTurnDegrees = 45f;
    public static readonly Color GunMetal = Color.FromHex("#2B2E34");
    public static readonly Color GunWood = Color.FromHex("#8A5A2B");
    public static readonly Color GunAccent = Color.FromHex("#F2C94C");

    /// <summary>Height of a weapon's pickup box, units: above the character controller's step (0.3), so
    /// a running character touches a lying weapon instead of stepping over it.</summary>
    public const float WeaponPickupBoxHeight = 0.6f;
    /// <summary>Height of a lying weapon's grip (its origin) above the floor, units.</summary>
    public const float WeaponRestHeight = 0.11f;

    /// <summary>Pistol: weapon type 1 (one arm out), single shots. Damage per hit, seconds between shots, view range (units).</summary>
    public const float PistolDamage = 20f, PistolFireRate = 0.6f, PistolViewRange = 6f, PistolViewAngle = 60f;
    /// <summary>Rifle: weapon type 0, automatic (continuous muzzle effect), single shots; view range exactly 7.5 keeps the normal camera.</summary>
    public const float RifleDamage = 9f, RifleFireRate = 0.25f, RifleViewRange = 7.5f, RifleViewAngle = 60f;
    /// <summary>Shotgun: weapon type 2 (held low), five pellets per shot, heavy flash, large impacts.</summary>
    public const float ShotgunDamage = 8f, ShotgunFireRate = 1.1f, ShotgunViewRange = 5f, ShotgunViewAngle = 70f;
    /// <summary>Sniper: weapon type 0, aimed homing shot for the player; fire rate is the aiming time after a lock.</summary>
    public const float SniperDamage = 30f, SniperFireRate = 1.2f, SniperViewRange = 12f, SniperViewAngle = 50f;

    // ----- bots -----
    /// <summary>A bot's top speed on foot, units per second (the player runs 6.3): copied into its agent every round;
    /// a carried weapon scales it by 0.815 (type 1) or 0.655 for the rest of the round.</summary>
    public const float BotSpeed = 5.5f;
    /// <summary>How fast a bot turns towards its heading, degrees per second.</summary>
    public const float BotAngularSpeed = 720f;
    /// <summary>How quickly a bot speeds up and brakes, units per second squared.</summary>
    public const float BotAcceleration = 24f;
    /// <summary>A bot's collision capsule: radius and full height, units (the root stands on the floor).</summary>
    public const float BotCapsuleRadius = 0.35f, BotCapsuleHeight = 1.8f;
    /// <summary>The close-combat trigger box around a bot (width, height, depth), units; reaches 0.2 ahead of its centre.</summary>
    public static readonly System.Numerics.Vector3 BotTriggerSize = new(1.0f, 1.6f, 1.2f);

    // ----- sound -----
    /// <summary>A placed sound this close to the camera, units, plays at full level (the player stands about
    /// 13 units from it); twice as far is half as loud.</summary>
    public const float SoundNearDistance = 14f;
    /// <summary>Sideways distance from the camera, units, at which a placed sound is panned about 70 % of the
    /// way to one side (the screen's edge is about 4 units aside at the player's distance).</summary>
    public const float SoundPanSpread = 4f;
    /// <summary>The quietest a placed sound gets however far away it is (0..1).</summary>
    public const float SoundMinGain = 0.15f;
    /// <summary>Seconds the music takes to crossfade from one loop to the next.</summary>
    public const float MusicFadeSeconds = 1.5f;
    /// <summary>How far the music is turned down under a big moment (the player's death, a result jingle), dB,
    /// how fast it goes down and how slowly it comes back after the moment, seconds.</summary>
    public const float MusicDuckDb = -9f, MusicDuckAttackSeconds = 0.08f, MusicDuckReleaseSeconds = 0.8f;
    /// <summary>Seconds after the player's death that the level-failed jingle starts: the death's thump and
    /// groan are heard first, then the jingle with the panel's lines (a press on TRY AGAIN before then skips it).</summary>
    public const float FailJingleDelaySeconds = 0.5f;
}

