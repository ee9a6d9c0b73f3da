//! property _MainTex            texture white
//! property _MaskTex            texture white
//! property _NormalTex          texture white
//! property _NormalMask         texture white
//! property _Params             vector  0 0 0 0
//! keywords                     (none)
//! blend                        additive
//! lit                          false
//! vertex                       default
// The boost ring: the sprite shown at _Params.z, brightest on the side of the mask offset (_Params.xy, towards the
// boost) and fading away from it; _Params.w lifts the bright side (refraction strength, drawn as a glow).
in vec2 uv;
in vec4 tint;
out vec4 outColor;
uniform sampler2D _MainTex;
uniform sampler2D _MaskTex;
uniform vec4 _Params;
void main() {
    vec4 base = texture(_MainTex, uv) * tint;
    float mask = texture(_MaskTex, uv).a;
    float side = 1.0 - clamp(distance(uv, vec2(0.5) + _Params.xy) * 1.25, 0.0, 1.0);
    float a = base.a * mask * clamp(_Params.z, 0.0, 1.0) * side;
    outColor = vec4(base.rgb * (1.0 + 0.15 * _Params.w * side), a);
}
