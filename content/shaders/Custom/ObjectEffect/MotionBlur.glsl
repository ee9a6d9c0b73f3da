//! property _MainTex            texture white
//! property _MainTex_ST         vector  1 1 0 0
//! property _BlurParams         vector  1 0 0.1 0
//! keywords                     (none)
//! blend                        alpha
//! lit                          false
//! vertex                       default
// A sprite smeared along its vertical motion: _BlurParams.y is the smear in texture heights (signed), .x scales it,
// .z is the alpha kept by the farthest of the seven taps.
in vec2 uv;
in vec4 tint;
out vec4 outColor;
uniform sampler2D _MainTex;
uniform vec4 _MainTex_ST;
uniform vec4 _BlurParams;
void main() {
    vec2 base = uv * _MainTex_ST.xy + _MainTex_ST.zw;
    float smear = clamp(_BlurParams.y * _BlurParams.x, -0.5, 0.5);
    vec4 sum = vec4(0.0);
    float weights = 0.0;
    for (int i = 0; i < 7; i++) {
        float f = float(i) / 6.0;
        float w = mix(1.0, max(_BlurParams.z, 0.0), f);
        sum += texture(_MainTex, base + vec2(0.0, smear * f)) * w;
        weights += w;
    }
    outColor = sum / weights * tint;
}
