//! property _MainTex     texture white
//! keywords              (none)
//! blend                 alpha
//! lit                   false
//! vertex                default
// A sprite's shape in black: what blocks the light in the god-ray target.
in vec2 uv;
in vec4 tint;
out vec4 outColor;
uniform sampler2D _MainTex;
void main() {
    float a = texture(_MainTex, uv).a * tint.a;
    if (a < 0.01) discard;
    outColor = vec4(0.0, 0.0, 0.0, a);
}
