//! property _MainTex            texture white
//! property _MainTex_ST         vector  1 1 0 0
//! property _EmissiveIntensity  float   1
//! property _DistortTex         texture gray
//! property _DistortTex_ST      vector  1 1 0 0
//! property _DistortStrength    float   1
//! property _DistortionOffset   float   1
//! keywords                     (none)
//! blend                        alpha
//! lit                          false
//! begin vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
in vec4 vertexTangent;
out vec2 uv;
out vec2 quad;
out vec2 screenUv;
out vec4 tint;
void main() {
    uv = vertexTexCoord;
    // The quad's own 0..1 coordinates, written by the material driver into the extra vertex channel.
    quad = vertexTangent.xy;
    tint = vertexColor;
    vec4 clip = mvp * vec4(vertexPosition, 1.0);
    screenUv = clip.xy / clip.w * 0.5 + 0.5;
    gl_Position = clip;
}
//! end vertex
// A glowing sprite that bends what lies behind it (the grabbed scene): rows of the quad shift sideways by the
// distortion texture, the row picked by _DistortionOffset (whole steps), as strong as _DistortStrength pixels.
in vec2 uv;
in vec2 quad;
in vec2 screenUv;
in vec4 tint;
out vec4 outColor;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform float _EmissiveIntensity;
uniform sampler2D _DistortTex;
uniform vec4 _DistortTex_ST;
uniform float _DistortStrength;
uniform float _DistortionOffset;
uniform sampler2D _GrabTexture;
void main() {
    vec4 base = texture(_MainTex, uv * _MainTex_ST.xy + _MainTex_ST.zw) * tint;
    float row = fract((quad.y + _DistortionOffset / 64.0) * _DistortTex_ST.y + _DistortTex_ST.w);
    float shift = (texture(_DistortTex, vec2(0.5 * _DistortTex_ST.x + _DistortTex_ST.z, row)).r - 0.5) * 2.0;
    vec2 offset = vec2(shift * _DistortStrength, 0.0) / max(uScreen.xy, vec2(1.0));
    vec3 behind = texture(_GrabTexture, clamp(screenUv + offset, vec2(0.0), vec2(1.0))).rgb;
    outColor = vec4(mix(behind, base.rgb * _EmissiveIntensity, base.a), base.a);
}
