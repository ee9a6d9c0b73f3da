//! property _MainTex     texture white
//! keywords              (none)
//! blend                 alpha
//! lit                   false
//! begin vertex
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
in vec4 vertexTangent;
out vec2 uv;
out vec4 velocity;
void main() {
    uv = vertexTexCoord;
    velocity = vertexTangent;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
//! end vertex
// Writes the emitter's remapped velocity (x, y in -1..1) where its sprite is opaque; 0.5 is rest.
in vec2 uv;
in vec4 velocity;
out vec4 outColor;
uniform sampler2D _MainTex;
void main() {
    if (texture(_MainTex, uv).a < 0.5) discard;
    outColor = vec4(velocity.xy * 0.5 + 0.5, 0.0, 1.0);
}
