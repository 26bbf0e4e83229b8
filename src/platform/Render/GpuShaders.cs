using Raylib_cs;
using Material = Tovra.Platform.Assets.Material;
using Shader = Raylib_cs.Shader;
using Tovra.Platform.Engine;

namespace Tovra.Platform.Render;

/// <summary>
/// The GPU programs behind shader names. The default UI shader is raylib's own; the blur shader reads
/// "_BlurWidth" (in texels) from its material when it draws a graphic in one pass; blits through it run the
/// one-axis Gaussian pass program twice instead; the emoji shader draws the quads that carry a second texture
/// coordinate (the surface sends it in place of the first and marks them with the normal (0, 0, 1)) from its
/// material's "_EmojiTex" in the picture's own colours, and every other quad like the default. Names without a
/// program of their own draw with the default.
/// </summary>
internal sealed class GpuShaders : IDisposable
{
    public const string BlurShaderName = ImageBlur.ShaderName;
    public const string EmojiShaderName = "Hidden/UI/Emoji";
    public const string BlurWidthProperty = ImageBlur.WidthProperty;
    public const string EmojiTextureProperty = "_EmojiTex";

    const string VertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    const string BlurCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform float blurWidth;
        out vec4 finalColor;
        void main()
        {
            vec2 texel = blurWidth / vec2(textureSize(texture0, 0));
            vec4 sum = vec4(0.0);
            for (int x = -2; x <= 2; x++)
                for (int y = -2; y <= 2; y++)
                    sum += texture(texture0, fragTexCoord + vec2(x, y) * texel * 0.5);
            finalColor = sum / 25.0 * colDiffuse * fragColor;
        }
        """;

    const string EmojiVertexCode = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out float fragEmoji;
        out vec4 fragColor;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragEmoji = vertexNormal.z;
            fragColor = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    // One axis of a separable Gaussian: blurStep is one texel along the axis, sigma the deviation in texels.
    const string BlurPassCode = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec2 blurStep;
        uniform float sigma;
        out vec4 finalColor;
        void main()
        {
            int radius = int(min(ceil(3.0 * sigma), 32.0));
            vec4 sum = texture(texture0, fragTexCoord);
            float total = 1.0;
            for (int i = 1; i <= radius; i++)
            {
                float w = exp(-0.5 * float(i * i) / (sigma * sigma));
                sum += (texture(texture0, fragTexCoord + blurStep * float(i)) + texture(texture0, fragTexCoord - blurStep * float(i))) * w;
                total += 2.0 * w;
            }
            finalColor = sum / total * colDiffuse * fragColor;
        }
        """;

    const string EmojiCode = """
        #version 330
        in vec2 fragTexCoord;
        in float fragEmoji;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform sampler2D emojiTexture;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            if (fragEmoji > 0.5)
                finalColor = texture(emojiTexture, fragTexCoord) * vec4(1.0, 1.0, 1.0, fragColor.a * colDiffuse.a);
            else
                finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;

    Shader? _blur;
    int _blurWidthLocation = -1;
    Shader? _emoji;
    int _emojiTextureLocation = -1;
    Shader? _blurPass;
    int _blurStepLocation = -1;
    int _sigmaLocation = -1;

    /// <summary>Starts one Gaussian pass along (<paramref name="stepX"/>, <paramref name="stepY"/>) in texture coordinates per texel.</summary>
    public unsafe void BeginBlurPass(float stepX, float stepY, float sigma)
    {
        if (_blurPass is not { } pass)
        {
            pass = Load(BlurPassCode, BlurShaderName + " pass");
            _blurStepLocation = Raylib.GetShaderLocation(pass, "blurStep");
            _sigmaLocation = Raylib.GetShaderLocation(pass, "sigma");
            _blurPass = pass;
        }
        var step = new System.Numerics.Vector2(stepX, stepY);
        Raylib.BeginShaderMode(pass);
        Raylib.SetShaderValue(pass, _blurStepLocation, &step, ShaderUniformDataType.Vec2);
        Raylib.SetShaderValue(pass, _sigmaLocation, &sigma, ShaderUniformDataType.Float);
    }

    /// <summary>Starts the program of <paramref name="material"/>'s shader; false when it draws with the default program.</summary>
    public unsafe bool Begin(Material material, GpuTextures textures)
    {
        switch (material.ShaderName)
        {
            case BlurShaderName:
                var blur = _blur ??= LoadBlur();
                float width = material.GetFloat(BlurWidthProperty);
                Raylib.BeginShaderMode(blur);
                Raylib.SetShaderValue(blur, _blurWidthLocation, &width, ShaderUniformDataType.Float);
                return true;
            case EmojiShaderName:
                var emoji = _emoji ??= LoadEmoji();
                Raylib.BeginShaderMode(emoji);
                var atlas = new Raylib_cs.Texture2D { Id = textures.IdOf(material.GetTexture(EmojiTextureProperty)) };
                Raylib.SetShaderValueTexture(emoji, _emojiTextureLocation, atlas);
                return true;
            default:
                return false;
        }
    }

    Shader LoadBlur()
    {
        var shader = Load(BlurCode, BlurShaderName);
        _blurWidthLocation = Raylib.GetShaderLocation(shader, "blurWidth");
        return shader;
    }

    Shader LoadEmoji()
    {
        var shader = Load(EmojiCode, EmojiShaderName, EmojiVertexCode);
        _emojiTextureLocation = Raylib.GetShaderLocation(shader, "emojiTexture");
        return shader;
    }

    static Shader Load(string fragmentCode, string name, string vertexCode = VertexCode)
    {
        var shader = Raylib.LoadShaderFromMemory(vertexCode, fragmentCode);
        if (!Raylib.IsShaderValid(shader))
            Log.Error("Shader program could not be built: " + name);
        return shader;
    }

    public void Dispose()
    {
        if (_blur is { } blur)
            Raylib.UnloadShader(blur);
        if (_emoji is { } emoji)
            Raylib.UnloadShader(emoji);
        if (_blurPass is { } pass)
            Raylib.UnloadShader(pass);
        _blur = _emoji = _blurPass = null;
    }
}
