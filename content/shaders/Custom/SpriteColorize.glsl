//! property _MainTex            texture white
//! property _MainTex_ST         vector  1 1 0 0
//! property _Color              color   1 1 1 1
//! property _ColorizeIntensity  float   0
//! keywords                     (none)
//! blend                        alpha
//! lit                          false
//! vertex                       default
// A sprite pulled towards _Color by _ColorizeIntensity (0: as drawn, 1: the colour in the sprite's shape), faded by its alpha.
in vec2 uv;
in vec4 tint;
out vec4 outColor;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _Color;
uniform float _ColorizeIntensity;
void main() {
    vec4 base = texture(_MainTex, uv * _MainTex_ST.xy + _MainTex_ST.zw) * tint;
    outColor = vec4(mix(base.rgb, _Color.rgb, clamp(_ColorizeIntensity, 0.0, 1.0)), base.a * _Color.a);
}
