using Snowline.Engine;

namespace Snowline.Game;

/// <summary>
/// Paints the current vehicle's skin onto one material slot of its own object. The slots are the
/// object's mesh renderers, in the order they were added (a body, its trim, its glass …).
/// </summary>
public sealed class LoadPlayer : Component
{
    public SkinMaterial firstSkin = null!;
    public SkinMaterial secondSkin = null!;
    public SkinMaterial thirdSkin = null!;
    public SkinMaterial fourthSkin = null!;
    public int MaterialLayerNumber;

    protected override void OnEnable() => ApplySkin();

    protected override void Start() => ApplySkin();

    void ApplySkin()
    {
        MeshRenderer[] slots = GameObject.GetComponents<MeshRenderer>();
        SkinMaterial? skin = GameConstants.activeCharacter switch
        {
            1 => firstSkin,
            2 => secondSkin,
            3 => thirdSkin,
            4 => fourthSkin,
            _ => null,
        };
        if (skin == null) return;
        if ((uint)MaterialLayerNumber >= (uint)slots.Length)
        {
            Log.Error($"{Name}: material slot {MaterialLayerNumber} does not exist ({slots.Length} slots)");
            return;
        }
        slots[MaterialLayerNumber].Color = skin.Color;
        slots[MaterialLayerNumber].Texture = skin.Texture;
    }
}
