using System.Numerics;
using Quadspin.Engine.Logging;
using Raylib_cs;

namespace Quadspin.Window.Drawing;

/// <summary>
/// The fragment shader that gives shapes their smooth edges. raylib's batch gives each vertex a
/// position, texture coordinates and a colour, so the shape travels in those: the texture
/// coordinates are where the vertex lies in the shape's plane, in units of its corner radius and
/// measured from the corner's centre (a box is drawn as four quarters, each folded onto the
/// positive one, so that this stays linear), and z says what to fill: a box's inside (0), a band
/// that wide inside its edge (above 0), a disc (<see cref="DISC"/> added: the coordinates are then
/// from its centre in units of its radius, and a band below 0 fades in toward the rim), or, at
/// <see cref="PLAIN"/>, nothing but the vertex colours. Each pixel is covered by how much of it
/// lies inside, measured with the screen-space rate of the distance, so edges are smooth at any
/// size, turn and stretch without drawing the frame larger. From <see cref="SHINE"/> up, z is a
/// ball's lit spot, the spot's place packed into it (<see cref="Shine"/>).
/// </summary>
internal sealed class EdgeShader : IDisposable
{
    /// <summary>Added to a disc's band.</summary>
    public const float DISC = 1000f;

    /// <summary>The z of triangles that only carry their vertex colours.</summary>
    public const float PLAIN = -1000f;

    /// <summary>The least z of a lit spot; the spot's place is packed above it.</summary>
    public const float SHINE = 2000f;

    // Steps of a spot's place along each axis, from -1 to 1 radius.
    private const int SPOT_STEPS = 255;

    private const string VERTEX = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 local;
        flat out float kind;
        flat out vec2 spot;
        out vec4 tint;
        void main()
        {
            local = vertexTexCoord;
            kind = vertexPosition.z;
            float code = max(kind - 2000.0, 0.0);
            float across = floor(code / 256.0);
            spot = vec2(across, code - across * 256.0) / 127.5 - 1.0;
            tint = vertexColor;
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """;

    private const string FRAGMENT = """
        #version 330
        in vec2 local;
        flat in float kind;
        flat in vec2 spot;
        in vec4 tint;
        out vec4 finalColor;
        void main()
        {
            // A ball's lit spot: full at the spot, fading along each line from it to nothing at the
            // rim, through these steps of the way (0, 0.22, 0.5, 1) and strengths (1, 0.7, 0.25, 0).
            if (kind > 1500.0)
            {
                vec2 away = local - spot;
                float far = length(away);
                vec2 toward = far > 1e-5 ? away / far : vec2(1.0, 0.0);
                // How far the rim lies from the spot that way, the disc's radius being 1.
                float b = dot(spot, toward);
                float rim = -b + sqrt(max(b * b - dot(spot, spot) + 1.0, 0.0));
                float t = far / max(rim, 1e-5);
                float lit = t < 0.22 ? mix(1.0, 0.7, t / 0.22)
                    : t < 0.5 ? mix(0.7, 0.25, (t - 0.22) / 0.28)
                    : mix(0.25, 0.0, clamp((t - 0.5) / 0.5, 0.0, 1.0));
                finalColor = vec4(tint.rgb, tint.a * lit);
                return;
            }
            // Plain triangles (a triangle and its soft strip) carry their colour only.
            if (kind < -500.0)
            {
                finalColor = tint;
                return;
            }
            bool disc = kind > 500.0;
            float band = disc ? kind - 1000.0 : kind;
            // Signed distance to the edge, negative inside, in units of the corner (or disc) radius.
            float d = disc ? length(local) - 1.0
                : length(max(local, 0.0)) + min(max(local.x, local.y), 0.0) - 1.0;
            // Those units per pixel here, whatever the shape's turn and stretch. What a triangle
            // draws is all of one kind, so the rate is taken where its neighbours are alike.
            float unit = max(length(vec2(dFdx(d), dFdy(d))), 1e-6);
            float fade = band < 0.0 ? clamp(1.0 + d / -band, 0.0, 1.0) : 1.0;
            float inside = band > 0.0 ? max(d, -(d + band)) : d;
            float cover = clamp(0.5 - inside / unit, 0.0, 1.0) * fade;
            finalColor = vec4(tint.rgb, tint.a * cover);
        }
        """;

    /// <summary>The z of a lit spot at <paramref name="spot"/>, in radii from the disc's centre.</summary>
    public static float Shine(Vector2 spot)
    {
        int across = (int)MathF.Round((Math.Clamp(spot.X, -1f, 1f) + 1f) * SPOT_STEPS / 2f);
        int down = (int)MathF.Round((Math.Clamp(spot.Y, -1f, 1f) + 1f) * SPOT_STEPS / 2f);
        return SHINE + across * 256 + down;
    }

    private readonly Shader shader;
    private bool active;

    public EdgeShader(Log log)
    {
        shader = Raylib.LoadShaderFromMemory(VERTEX, FRAGMENT);
        Valid = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        if (!Valid)
        {
            log.Error("The shape shader could not be built; shapes are drawn without their edges");
        }
    }

    public bool Valid { get; }

    /// <summary>Shapes come next: the shader is put in use unless it already is.</summary>
    public void Use()
    {
        if (!active && Valid)
        {
            Raylib.BeginShaderMode(shader);
            active = true;
        }
    }

    /// <summary>Something else (text) comes next: back to raylib's own shader.</summary>
    public void Release()
    {
        if (active)
        {
            Raylib.EndShaderMode();
            active = false;
        }
    }

    public void Dispose()
    {
        if (Valid)
        {
            Raylib.UnloadShader(shader);
        }
    }
}
