//! property _MainTex     texture white
//! property _Color       color   0.85 0.92 1 1
//! property _Reflection  float   0.8
//! keywords              (none)
//! blend                 alpha
//! lit                   false
//! begin vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
in vec4 vertexTangent;
out vec2 uv;
out vec4 tint;
out vec2 screenUv;
out vec3 worldPos;
out vec2 mirrorPos;
void main() {
    uv = vertexTexCoord;
    tint = vertexColor;
    worldPos = vertexPosition;
    // The mirror's world position rides on every vertex of its sprite copy.
    mirrorPos = vertexTangent.xy;
    vec4 clip = mvp * vec4(vertexPosition, 1.0);
    screenUv = clip.xy / clip.w * 0.5 + 0.5;
    gl_Position = clip;
}
//! end vertex
// A mirror: the grabbed scene, turned over about the mirror's vertical axis, inside the sprite's shape, with a cold
// tint; the sprite's own shading shows through by 1 - _Reflection.
in vec2 uv;
in vec4 tint;
in vec2 screenUv;
in vec3 worldPos;
in vec2 mirrorPos;
out vec4 outColor;
uniform sampler2D _MainTex;
uniform sampler2D _GrabTexture;
uniform vec4 _Color;
uniform float _Reflection;
void main() {
    vec4 base = texture(_MainTex, uv) * tint;
    if (base.a < 0.01) discard;
    // World units per viewport unit, from how both change across the pixel.
    float perUv = abs(dFdx(screenUv.x)) > 0.0 ? dFdx(worldPos.x) / dFdx(screenUv.x) : 1.0;
    vec2 st = screenUv + vec2(2.0 * (mirrorPos.x - worldPos.x) / perUv, 0.0);
    vec3 reflected = texture(_GrabTexture, clamp(st, vec2(0.0), vec2(1.0))).rgb * _Color.rgb;
    outColor = vec4(mix(base.rgb, reflected, _Reflection), base.a);
}
