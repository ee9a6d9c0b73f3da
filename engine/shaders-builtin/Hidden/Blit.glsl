//! property _MainTex     texture white
//! keywords              (none)
//! blend                 opaque
//! lit                   false
//! vertex                default
in vec2 uv;
out vec4 outColor;
uniform sampler2D _MainTex;
void main() {
    outColor = texture(_MainTex, uv);
}
