//! property _MainTex           texture white
//! property _MainTex_ST        vector  1 1 0 0
//! property _Color             color   1 1 1 1
//! property _EffectAmount      float   0
//! property _BrightnessAmount  float   1
//! keywords                    (none)
//! blend                       alpha
//! lit                         false
//! vertex                      default
// The stage buttons' one material: _EffectAmount pulls the colour to its grey (0: as drawn, 1: fully grey, a locked
// world) and _BrightnessAmount scales it (1: as drawn).
in vec2 uv;
in vec4 tint;
out vec4 outColor;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
uniform float _EffectAmount;
uniform float _BrightnessAmount;
void main() {
    vec4 base = texture(_MainTex, uv * _MainTex_ST.xy + _MainTex_ST.zw) * tint * _Color;
    float grey = dot(base.rgb, vec3(0.299, 0.587, 0.114));
    vec3 rgb = mix(base.rgb, vec3(grey), clamp(_EffectAmount, 0.0, 1.0)) * max(_BrightnessAmount, 0.0);
    outColor = vec4(rgb, base.a);
}
