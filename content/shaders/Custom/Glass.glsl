//! property _MainTex     texture white
//! property _Color       color   0.7 0.9 1 0.35
//! property _Refraction  float   0.004
//! keywords              (none)
//! blend                 alpha
//! lit                   false
//! vertex                default
// A pane of glass: what lies behind it (the grabbed scene) shifted by a slow ripple and tinted, with the sprite's
// own highlights on top.
in vec2 uv;
in vec4 tint;
in vec2 screenUv;
in vec3 worldPos;
out vec4 outColor;
uniform sampler2D _MainTex;
uniform sampler2D _GrabTexture;
uniform vec4 _Color;
uniform float _Refraction;
void main() {
    vec4 base = texture(_MainTex, uv) * tint;
    if (base.a < 0.01) discard;
    vec2 ripple = vec2(sin(worldPos.y * 9.0 + uTime.x * 1.3), cos(worldPos.x * 7.0 + uTime.x)) * _Refraction;
    vec3 behind = texture(_GrabTexture, clamp(screenUv + ripple, vec2(0.0), vec2(1.0))).rgb;
    vec3 c = mix(behind, _Color.rgb, _Color.a) + base.rgb * base.a * 0.5;
    outColor = vec4(c, clamp(0.6 + base.a * 0.4, 0.0, 1.0));
}
