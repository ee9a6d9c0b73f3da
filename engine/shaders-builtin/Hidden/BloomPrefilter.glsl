//! property _MainTex     texture black
//! property _BloomParams vector  0 0.9 0 0
//! keywords              (none)
//! blend                 opaque
//! lit                   false
//! vertex                default
in vec2 uv;
out vec4 outColor;
uniform sampler2D _MainTex;
// Intensity, threshold.
uniform vec4 _BloomParams;

// Drawn into a quarter-size target: the taps average the source under each texel and blur it a little,
// and only what is brighter than the threshold goes on.
void main() {
    vec2 texel = 1.0 / vec2(textureSize(_MainTex, 0));
    vec3 sum = vec3(0.0);
    for (int y = -1; y <= 2; y++)
        for (int x = -1; x <= 2; x++) {
            vec3 c = texture(_MainTex, uv + (vec2(x, y) - 0.5) * texel * 1.5).rgb;
            float bright = max(c.r, max(c.g, c.b));
            sum += c * max(bright - _BloomParams.y, 0.0) / max(bright, 1e-4);
        }
    outColor = vec4(sum / 16.0, 1.0);
}
