//! property _MainTex     texture black
//! property _Center      vector  0.5 0.5 0 0
//! property _Intensity   float   1
//! property _BlurWidth   float   0.85
//! keywords              (none)
//! blend                 opaque
//! lit                   false
//! vertex                default
// Light streaks: every texel averages samples on the line towards _Center (viewport coordinates). The samples sit
// at square-root steps (_Roots[i] = sqrt(i)), denser near the texel, so the rays stay sharp at the occluders' edges
// and fade out towards the light.
in vec2 uv;
out vec4 outColor;
uniform sampler2D _MainTex;
uniform vec4 _Center;
uniform float _Intensity;
uniform float _BlurWidth;
uniform float _Roots[32];
void main() {
    vec2 toCenter = _Center.xy - uv;
    float last = max(_Roots[31], 1.0);
    vec3 sum = vec3(0.0);
    float weight = 0.0;
    for (int i = 0; i < 32; i++) {
        float t = _Roots[i] / last;
        vec2 st = clamp(uv + toCenter * t * _BlurWidth, vec2(0.0), vec2(1.0));
        float w = 1.0 - 0.5 * t;
        sum += texture(_MainTex, st).rgb * w;
        weight += w;
    }
    outColor = vec4(sum / weight * _Intensity, 1.0);
}
