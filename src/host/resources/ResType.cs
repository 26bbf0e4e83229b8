namespace Tovra.Host.Resources;

/// <summary>What a load is for; decides where a bundle is looked for and whether an asset is loaded.</summary>
public readonly struct ResType
{
    public readonly int type;

    private ResType(int type) => this.type = type;

    public static readonly ResType none = new(0);
    public static readonly ResType common = new(1);
    public static readonly ResType scene = new(2);
    public static readonly ResType shader = new(3);

    public bool IsScene => type == 2;
    public bool IsShader => type == 3;
}
