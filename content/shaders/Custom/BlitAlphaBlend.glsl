//! property _MainTex     texture black
//! keywords              (none)
//! blend                 alpha
//! lit                   false
//! vertex                default
// Lays the blurred light over the camera image: bright where the rays are, the image untouched where they are dark.
in vec2 uv;
out vec4 outColor;
uniform sampler2D _MainTex;
void main() {
    vec3 c = texture(_MainTex, uv).rgb;
    float a = clamp(max(c.r, max(c.g, c.b)), 0.0, 1.0);
    outColor = vec4(a > 0.0 ? c / a : c, a * 0.85);
}
